using Loopfolk.Engine.Core;
using Loopfolk.Game.Ads;

namespace Loopfolk.Game.Recording;

/// <summary>The medium-rectangle ad calls every recording dialog makes as it opens and closes.</summary>
internal static class RecordingDialogs
{
    public static void OnShown()
    {
        var ads = AdsManager.Ensure();
        ads.HideMrecCollap(true, false);
        ads.ShowMRECsBottom(true);
    }

    public static void OnHidden()
    {
        if (AdsManager.instance is not { } ads || !ads.IsAlive()) return; // the game is closing
        ads.HideMRECs(true);
        ads.ShowMrecCollap(false);
    }
}
