using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The app-open ad: offered once at the end of loading and on return to the foreground. No ad network is
/// wired yet, so no ad is ever loaded and every request runs its continuation at once.
/// </summary>
public sealed class AppOpenAdManager : Behaviour
{
    public static AppOpenAdManager? instance;

    /// <summary>True until the loading screen hands over to the main scene.</summary>
    public bool isStart = true;

    public bool isShowingAd;

    /// <summary>While true a return to the foreground shows no app-open ad: a full-screen ad is in progress.</summary>
    public static bool ResumeFromAds;

    /// <summary>The live component, or a new one kept across scene loads.</summary>
    public static AppOpenAdManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("AppOpenAdManager");
        DontDestroyOnLoad(go);
        return go.AddComponent<AppOpenAdManager>();
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>True when an app-open ad is loaded and can be shown.</summary>
    public bool IsAdAvailable => false;

    /// <summary>Shows the loaded ad and runs <paramref name="actionDone"/> when it ends, or runs it at once when none is loaded.</summary>
    public void ShowAdIfAvailable(Action actionDone)
    {
        ArgumentNullException.ThrowIfNull(actionDone);
        actionDone();
    }
}
