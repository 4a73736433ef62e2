using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>A run of consecutive slots that share a texture: one draw. Indices count from the batch's first vertex.</summary>
public readonly record struct SkeletonMeshBatch(Texture Texture, int VertexStart, int VertexCount, int IndexStart, int IndexCount);
