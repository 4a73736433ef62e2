namespace Loopfolk.Engine.Core;

/// <summary>Shows or hides <see cref="target"/> each time <see cref="key"/> goes down (held-key repeats do not count).</summary>
public sealed class KeyToggle : Behaviour
{
    /// <summary>The key that flips the target.</summary>
    public InputKey key = InputKey.F3;

    /// <summary>The object switched on and off.</summary>
    public GameObject? target;

    protected override void Update()
    {
        if (gameObject.Context.Input.WentDown(key) && target.IsAlive()) target!.SetActive(!target.activeSelf);
    }
}
