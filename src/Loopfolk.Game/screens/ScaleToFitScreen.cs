/*
 * Fits the sprite once, in Start, by dividing the orthographic view's size by the sprite's local
 * bounds, so later changes to screen or camera are not followed.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Game.Screens;

/// <summary>Stretches the sprite on its object, at its first frame, to fill the main camera's view exactly.</summary>
public sealed class ScaleToFitScreen : Behaviour
{
    public SpriteRenderer? sr;

    protected override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        var camera = Camera.main;
        var size = sr?.localBounds.size ?? Vector2.Zero;
        if (camera is null || size.X <= 0f || size.Y <= 0f || Screen.height <= 0)
        {
            Log.Warning("ScaleToFitScreen", $"'{gameObject.name}' needs a sprite and a main camera to fit; it keeps its scale.");
            return;
        }
        // orthographicSize is half the view's height: 5 on a 1080 by 1920 screen gives height 10
        // and width 5.625.
        float height = 2f * camera.orthographicSize;
        float width = height / Screen.height * Screen.width;
        transform.localScale = new Vector3(width / size.X, height / size.Y, 1f);
    }
}
