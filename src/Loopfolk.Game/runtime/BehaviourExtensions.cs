using System.Collections;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;

namespace Torvi.Runtime;

/// <summary>Delayed actions: one wait, then one call, run as a frame task on a host.</summary>
public static class BehaviourExtensions
{
    public static FrameTask? ActionWaitTime(this Behaviour host, float time, Action? action, bool isUseMainThread = false)
        => Run(host, new WaitForSeconds(time), action, isUseMainThread);

    public static FrameTask? ActionWaitRealTime(this Behaviour host, float time, Action? action, bool isUseMainThread = false)
        => Run(host, new WaitForSecondsRealtime(time), action, isUseMainThread);

    /// <summary>Calls the action at the first frame at which <paramref name="func"/> returns true; never inside this call.</summary>
    public static FrameTask? ActionWaitUntil(this Behaviour host, Func<bool> func, Action? action, bool isUseMainThread = false)
        => Run(host, new WaitUntil(func), action, isUseMainThread);

    public static FrameTask? ActionWaitForEndOfFrame(this Behaviour host, Action? action, bool isUseMainThread = false)
        => Run(host, WaitForEndOfFrame.Instance, action, isUseMainThread);

    private static FrameTask? Run(Behaviour host, YieldInstruction wait, Action? action, bool isUseMainThread)
    {
        if (!isUseMainThread)
        {
            ArgumentNullException.ThrowIfNull(host);
            return host.StartTask(WaitThenCall(wait, action));
        }
        var appHost = ApplicationTaskHost.Get();
        return appHost?.StartTask(WaitThenCall(wait, action));
    }

    private static IEnumerator WaitThenCall(YieldInstruction wait, Action? action)
    {
        yield return wait;
        action?.Invoke();
    }

    /// <summary>An object that survives scene loads and hosts application-wide tasks.</summary>
    private sealed class ApplicationTaskHost : Behaviour
    {
        public static ApplicationTaskHost? Get()
        {
            if (!EngineContext.HasCurrent) return null;
            var existing = EngineObject.FindObjectOfType<ApplicationTaskHost>();
            if (existing is not null) return existing;
            var go = new GameObject("[ApplicationTaskHost]");
            DontDestroyOnLoad(go);
            return go.AddComponent<ApplicationTaskHost>();
        }
    }
}
