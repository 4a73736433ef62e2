using System.Collections;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;
using Loopfolk.Services.Analytics;
using Torvi.Runtime;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// Starts remote configuration once the analytics platform is usable: from its first frame it asks the
/// platform to check its dependencies every <see cref="callRate"/> seconds of game time, <see cref="maxTime"/>
/// times at most, and the first check that reports the platform available starts remote configuration.
/// Checks overlap (a new one starts whether or not the last has answered), so a later one may report the
/// platform available too; remote configuration is still started only once.
/// </summary>
public sealed class ServicesManager : Behaviour
{
    public const string Area = "Services";

    private static readonly ContextLocal<ServicesManager?> s_instance = new();

    /// <summary>The live manager of the running game, or null.</summary>
    public static ServicesManager? instance => s_instance.Value;

    /// <summary>The status the last completed check reported.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>True once a check reported the platform available.</summary>
    public bool isInitialized;

    /// <summary>Seconds of game time between two checks.</summary>
    public float callRate = 1f;

    /// <summary>The most checks made.</summary>
    public float maxTime = 60f;

    /// <summary>Checks made so far.</summary>
    public float time;

    /// <summary>The platform's default application object, once it is ready.</summary>
    public string? app;

    /// <summary>The live component, or a new one kept across scene loads.</summary>
    public static ServicesManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        return new GameObject("ServicesManager").AddComponent<ServicesManager>();
    }

    protected override void Awake() => KeptInstance.Claim(s_instance, this);

    protected override void OnDestroy() => KeptInstance.Release(s_instance, this);

    protected override void Start() => StartTask(CheckPlatform());

    private IEnumerator CheckPlatform()
    {
        var context = gameObject.Context;
        var platform = PlatformServices.Of(context).Platform;
        while (!isInitialized && time < maxTime)
        {
            time += 1;
            platform.CheckAndFixDependenciesAsync().ContinueOnMainThread(context, OnChecked);
            yield return new WaitForSeconds(callRate);
        }
    }

    private void OnChecked(Task<DependencyStatus> check)
    {
        if (!this.IsAlive()) return;
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus != DependencyStatus.Available)
        {
            Log.Error(Area, $"The analytics platform is not available: {dependencyStatus}");
            return;
        }
        if (isInitialized) return; // an earlier check found it ready and started remote configuration already
        Log.Error(Area, "The analytics platform is ready.");
        isInitialized = true;
        app = PlatformServices.Of(gameObject.Context).Platform.DefaultApp;
        if (RemoteConfigControl.instance is { } remote && remote.IsAlive()) remote.InitializeRemoteConfig();
        else Log.Warning(Area, "No remote configuration component: the start values stay.");
    }
}
