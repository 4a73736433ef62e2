using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>Marks its own object to survive scene loads.</summary>
public sealed class KeepOnSceneLoad : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
