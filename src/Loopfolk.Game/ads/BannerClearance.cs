using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Ads;

/// <summary>
/// Keeps a screen-sized panel (a stage) clear of the banner: while the banner is drawn at the bottom of the screen
/// the panel is shrunk about its top centre until its bottom edge stands on the banner's top, and it is whole again
/// when the banner goes. The banner sits over the game's screens, so without this the stage's lowest row of sounds
/// and the front row's buttons would be under it, out of reach. The panel's pivot and anchors are its bottom left.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    private Vector2 _rest = new(float.NaN);
    private float _scale = 1f;

    /// <summary>The panel's scale now: 1 without a banner.</summary>
    public float Scale => _scale;

    protected override void LateUpdate()
    {
        var rt = (RectTransform)transform;
        if (float.IsNaN(_rest.X)) _rest = rt.anchoredPosition;
        float height = rt.sizeDelta.Y;
        if (height <= 0f) return;
        float top = Math.Clamp(BannerTop(gameObject.Context) - _rest.Y, 0f, height / 2f);
        float scale = (height - top) / height;
        if (scale == _scale) return;
        _scale = scale;
        var size = rt.sizeDelta;
        // About the top centre: the top edge stays where it was and the sides come in evenly.
        rt.localScale = new Vector3(scale, scale, 1f);
        rt.anchoredPosition = _rest + new Vector2(size.X / 2f * (1f - scale), size.Y * (1f - scale));
    }

    /// <summary>The top edge of the banner in canvas units (y up) while it is drawn at the bottom; 0 otherwise.</summary>
    public static float BannerTop(EngineContext context)
    {
        if (AdNetwork.Of(context)?.Mediation is not { } mediation || !mediation.IsViewVisible(AdUnits.Banner)) return 0f;
        return mediation.ViewRect(AdUnits.Banner) is { } rect && rect.y <= 0.5f ? rect.yMax : 0f;
    }
}
