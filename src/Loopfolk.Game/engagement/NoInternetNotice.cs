using Loopfolk.Engine.Core;
using Loopfolk.Services;

namespace Loopfolk.Game.Engagement;

/// <summary>What both forms of the no-internet notice share: the way to the Wi-Fi settings.</summary>
internal static class NoInternetNotice
{
    public static void OpenWifiSettings()
    {
        try
        {
            DeviceBridge.Current.OpenWifiSettings();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(PanelNoInternet.Area, "Could not open the Wi-Fi settings: " + e);
        }
    }
}
