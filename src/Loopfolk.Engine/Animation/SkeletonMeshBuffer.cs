using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>Buffers sized for one skeleton that <see cref="SkeletonMesher"/> fills and a renderer draws; they grow only when the skeleton has more slots.</summary>
public sealed class SkeletonMeshBuffer
{
    private UIVertex[] _vertices = [];
    private ushort[] _indices = [];
    private SkeletonMeshBatch[] _batches = [];
    private int _batchCount;

    public ReadOnlySpan<SkeletonMeshBatch> Batches => _batches.AsSpan(0, _batchCount);
    public ReadOnlySpan<UIVertex> Vertices => _vertices;
    public ReadOnlySpan<ushort> Indices => _indices;

    public void Build(Skeleton skeleton, in Matrix3x2 toTarget, Color tint)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (_vertices.Length < SkeletonMesher.VertexCapacity(skeleton))
        {
            _vertices = new UIVertex[SkeletonMesher.VertexCapacity(skeleton)];
            _indices = new ushort[SkeletonMesher.IndexCapacity(skeleton)];
            _batches = new SkeletonMeshBatch[SkeletonMesher.BatchCapacity(skeleton)];
        }
        _batchCount = SkeletonMesher.Build(skeleton, toTarget, tint, _vertices, _indices, _batches);
    }

    /// <summary>Draws what the last <see cref="Build"/> made, one mesh per batch.</summary>
    public void Draw(IRenderer renderer)
    {
        for (int i = 0; i < _batchCount; i++)
        {
            var batch = _batches[i];
            renderer.DrawMesh(batch.Texture, _vertices.AsSpan(batch.VertexStart, batch.VertexCount), _indices.AsSpan(batch.IndexStart, batch.IndexCount));
        }
    }
}
