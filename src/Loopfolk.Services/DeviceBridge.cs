using Loopfolk.Engine.Core;

namespace Loopfolk.Services;

/// <summary>
/// The desktop stand-in of the phone's platform bridge: asking for the Wi-Fi settings or for a web or store
/// address is logged, recorded and told to the player in a toast. A desktop launches nothing.
/// </summary>
public sealed class DeviceBridge
{
    public const string Area = "Device";

    /// <summary>The settings page a phone opens for the Wi-Fi networks.</summary>
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    /// <summary>What the player is told in place of the Wi-Fi settings.</summary>
    public const string WifiSettingsToast = "To get online, open your system's Settings, then Network or Wi-Fi.";

    private readonly List<string> _requests = [];

    /// <summary>The bridge of the current game.</summary>
    public static DeviceBridge Current => Of(EngineContext.Current);

    public static DeviceBridge Of(EngineContext context) => ContextServices.GetOrAdd(context, static () => new DeviceBridge());

    /// <summary>Every request so far, in order: the Wi-Fi settings action or the address asked for.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>Where a phone would open its Wi-Fi settings: logs the request and names the desktop's network settings in a toast.</summary>
    public void OpenWifiSettings()
    {
        _requests.Add(WifiSettingsAction);
        Log.Info(Area, $"Wi-Fi settings asked for ({WifiSettingsAction}); a desktop opens nothing");
        Toast.Show(WifiSettingsToast);
    }

    /// <summary>Where a phone would open <paramref name="url"/>: logs the address and shows <paramref name="toast"/> when given.</summary>
    public void OpenUrl(string url, string? toast = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        _requests.Add(url);
        Log.Info(Area, $"Address asked for: {url}; a desktop opens nothing");
        if (toast is not null) Toast.Show(toast);
    }
}
