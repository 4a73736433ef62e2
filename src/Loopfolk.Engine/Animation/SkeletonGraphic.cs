using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// A skeleton drawn as a UI graphic: in canvas order with its siblings, under canvas-group alpha, tinted by
/// its colour and by its <see cref="material"/>'s colour. The skeleton's origin sits at the rectangle's pivot.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private readonly SkeletonMeshBuffer _mesh = new();

    /// <summary>The rig; setting it on an awake component rebuilds the skeleton and state.</summary>
    public SkeletonData? skeletonDataAsset
    {
        get;
        set
        {
            if (ReferenceEquals(field, value)) return;
            field = value;
            if (Awoken) Initialize(overwrite: true);
        }
    }

    /// <summary>The skin set when the skeleton is made; null keeps only the default skin.</summary>
    public string? initialSkinName;

    /// <summary>The animation started on track 0 when the skeleton is made, if any.</summary>
    public string? startingAnimation;

    public bool startingLoop = true;

    /// <summary>Scales this graphic's animation time (on top of <see cref="Time.timeScale"/>).</summary>
    public float timeScale = 1f;

    /// <summary>The material the graphic draws with; its colour multiplies every vertex. Replace it to retint.</summary>
    public GraphicMaterial material { get; set; } = new();

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }

    public bool valid => Skeleton is not null;

    /// <summary>Makes the skeleton and state from <see cref="skeletonDataAsset"/> (again when <paramref name="overwrite"/>), in the setup pose.</summary>
    public void Initialize(bool overwrite)
    {
        if (valid && !overwrite) return;
        Skeleton = null;
        AnimationState = null;
        if (skeletonDataAsset is not { } data) return;
        (Skeleton, AnimationState) = SkeletonSetup.Create(data, initialSkinName, startingAnimation, startingLoop);
    }

    protected override void Awake()
    {
        base.Awake();
        Initialize(overwrite: false);
    }

    protected override void Update() => AnimationState?.Update(Time.deltaTime * timeScale);

    protected override void LateUpdate()
    {
        if (Skeleton is null || AnimationState is null) return;
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    internal override void Populate(MeshSink sink, in Matrix3x2 world, in DrawContext draw)
    {
        if (Skeleton is null) return;
        var tint = color * StateTint * material.color;
        tint = tint with { a = tint.a * draw.GroupAlpha };
        if (tint.a <= 0f) return;
        _mesh.Build(Skeleton, world, tint); // the rectangle's local origin is its pivot, where the skeleton stands
        var vertices = _mesh.Vertices;
        var indices = _mesh.Indices;
        foreach (var batch in _mesh.Batches)
        {
            sink.Use(batch.Texture, batch.VertexCount);
            int first = sink.VertexCount;
            for (int v = 0; v < batch.VertexCount; v++)
            {
                var vertex = vertices[batch.VertexStart + v];
                sink.AddVertex(vertex.position, vertex.uv, vertex.color);
            }
            for (int i = 0; i + 2 < batch.IndexCount; i += 3)
                sink.AddTriangle(first + indices[batch.IndexStart + i], first + indices[batch.IndexStart + i + 1], first + indices[batch.IndexStart + i + 2]);
        }
    }

    internal override bool HitTest(in Matrix3x2 world, Vector2 point) => raycastTarget && base.HitTest(world, point);
}
