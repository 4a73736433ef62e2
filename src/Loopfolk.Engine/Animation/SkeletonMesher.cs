/*
 * Walks the slots once in list order, writing four vertices and six indices per visible
 * attachment, and groups consecutive quads that share a texture into one batch. A caller sizes its
 * buffers with the capacity methods, updates the world transforms, then calls Build and reads only
 * as many batches as it returns. Nothing is kept between calls.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// Turns a posed skeleton into textured quads, one per visible region attachment, in draw order,
/// written into buffers the caller owns (no allocation). Shared by the world and UI display forms.
/// </summary>
public static class SkeletonMesher
{
    public static int VertexCapacity(Skeleton skeleton) => skeleton.Slots.Count * 4;
    public static int IndexCapacity(Skeleton skeleton) => skeleton.Slots.Count * 6;
    /// <summary>
    /// Worst case: neighbouring slots never share a texture, so each quad needs its own batch.
    /// </summary>
    public static int BatchCapacity(Skeleton skeleton) => skeleton.Slots.Count;

    /// <summary>
    /// Writes the quads of <paramref name="skeleton"/> (world transforms already updated), mapped by
    /// <paramref name="toTarget"/> from skeleton space and coloured tint × skeleton × slot × attachment.
    /// Returns the number of batches written.
    /// </summary>
    public static int Build(Skeleton skeleton, in Matrix3x2 toTarget, Color tint,
        Span<UIVertex> vertices, Span<ushort> indices, Span<SkeletonMeshBatch> batches)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        // Checked against all slots, hidden ones included, before anything is written, so a throw
        // leaves the buffers untouched.
        if (vertices.Length < VertexCapacity(skeleton) || indices.Length < IndexCapacity(skeleton) || batches.Length < BatchCapacity(skeleton))
            throw new ArgumentException("The buffers are smaller than the skeleton's capacities.");

        var skeletonTint = tint * skeleton.Color;
        int vertexCount = 0, indexCount = 0, batchCount = 0;
        int batchVertexStart = 0, batchIndexStart = 0;
        Texture? batchTexture = null;
        var slots = skeleton.Slots;
        for (int s = 0; s < slots.Count; s++)
        {
            var slot = slots[s];
            if (slot.Attachment is not { } region) continue;
            var color = skeletonTint * slot.Color * region.Color;
            // Skipped before the texture comparison, so an invisible slot never splits a batch.
            if (color.a <= 0f) continue;

            var texture = region.Sprite.texture;
            // Only neighbours merge, because draw order must hold: textures A, A, B, A give three
            // batches.
            if (!ReferenceEquals(texture, batchTexture))
            {
                if (batchTexture is not null)
                    batches[batchCount++] = new SkeletonMeshBatch(batchTexture, batchVertexStart, vertexCount - batchVertexStart, batchIndexStart, indexCount - batchIndexStart);
                batchTexture = texture;
                batchVertexStart = vertexCount;
                batchIndexStart = indexCount;
            }

            // Row-vector order: the bone's world transform applies first, then the mapping to the
            // target.
            var matrix = slot.Bone.WorldMatrix * toTarget;
            var corners = region.Corners;
            var (uvMin, uvMax) = region.Sprite.UvBounds;
            var c32 = Color32.From(color);
            // Corners 0 to 3 pair with the UV corners in this fixed order; changing one side alone
            // would distort the image.
            vertices[vertexCount] = new UIVertex(Vector2.Transform(corners[0], matrix), uvMin, c32);
            vertices[vertexCount + 1] = new UIVertex(Vector2.Transform(corners[1], matrix), new Vector2(uvMin.X, uvMax.Y), c32);
            vertices[vertexCount + 2] = new UIVertex(Vector2.Transform(corners[2], matrix), uvMax, c32);
            vertices[vertexCount + 3] = new UIVertex(Vector2.Transform(corners[3], matrix), new Vector2(uvMax.X, uvMin.Y), c32);

            // Indices count from the batch's first vertex, not the buffer's: a batch's third quad
            // has local 8 and writes 8, 9, 10, 10, 11, 8.
            int local = vertexCount - batchVertexStart;
            indices[indexCount] = (ushort)local;
            indices[indexCount + 1] = (ushort)(local + 1);
            indices[indexCount + 2] = (ushort)(local + 2);
            indices[indexCount + 3] = (ushort)(local + 2);
            indices[indexCount + 4] = (ushort)(local + 3);
            indices[indexCount + 5] = (ushort)local;
            vertexCount += 4;
            indexCount += 6;
        }
        // The loop closes a batch only when the texture changes, so the last one is closed here;
        // with nothing visible the result is 0.
        if (batchTexture is not null)
            batches[batchCount++] = new SkeletonMeshBatch(batchTexture, batchVertexStart, vertexCount - batchVertexStart, batchIndexStart, indexCount - batchIndexStart);
        return batchCount;
    }
}
