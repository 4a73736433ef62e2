namespace Loopfolk.Engine.Core;

/// <summary>Shows or hides <see cref="target"/> each time <see cref="key"/> goes down (held-key repeats do not count).</summary>
public sealed class KeyToggle : Behaviour
{
    private bool _wasDown;

    public InputKey key = InputKey.F3;

    /// <summary>The object switched on and off.</summary>
    public GameObject? target;

    protected override void Update()
    {
        var input = gameObject.Context.Input;
        bool down = input.IsDown(key) || input.IsPressed(key);
        if (down && !_wasDown && target.IsAlive()) target!.SetActive(!target.activeSelf);
        _wasDown = down;
    }
}
