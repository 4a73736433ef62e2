/*
 * Keeps a figure's playback state as a current state, the seconds spent in it and a copy of the
 * controller's bools. Assigning a controller resets all three, callers then change bools or jump
 * with Play, and Update advances the time and follows transitions. Readers such as FigureRenderer
 * poll the result through GetCurrentAnimatorStateInfo.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> for a figure: one layer with a current state and its
/// time, bool parameters, and transitions taken in Update when their bool matches.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = [];
    private AnimatorController.StateDef? _state;
    /// <summary>
    /// Scaled time since the state was entered; it is not wrapped at the cycle end, so dividing by
    /// the length also yields the loops done.
    /// </summary>
    private float _seconds;

    public AnimatorController? runtimeAnimatorController
    {
        get;
        set
        {
            field = value;
            _bools.Clear();
            _state = null;
            _seconds = 0f;
            if (value is null) return;
            // Bools are copied by value, so animators sharing a controller keep separate values,
            // and one added to it later is unknown here.
            foreach (var (name, defaultValue) in value.Bools) _bools[name] = defaultValue;
            if (value.DefaultState is { } first) _state = value.FindState(first);
        }
    }

    /// <summary>Scales the time of every state.</summary>
    public float speed = 1f;

    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' does not exist.", nameof(name));
        _bools[name] = value;
    }

    public bool GetBool(string name) =>
        _bools.TryGetValue(name, out bool value) ? value : throw new ArgumentException($"Parameter '{name}' does not exist.", nameof(name));

    /// <summary>Jumps to a state at a normalized time (0 the start, 1 one cycle); negative infinity means the start.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        CheckLayer(layer);
        var controller = runtimeAnimatorController ?? throw new InvalidOperationException("The animator has no controller.");
        _state = controller.FindState(stateName) ?? throw new ArgumentException($"State '{stateName}' does not exist.", nameof(stateName));
        // Half of a 2 second state gives 1 second; negative infinity is caught first because
        // multiplying it would leave the time infinite.
        _seconds = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * _state.Length;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        CheckLayer(layer);
        // Without a state there is no length to divide by, so readers get an empty name and zero
        // time.
        if (_state is null) return new AnimatorStateInfo("", 0f, 0f, speed, false);
        return new AnimatorStateInfo(_state.Name, _state.Length, _seconds / _state.Length, speed * _state.Speed, _state.Loop);
    }

    protected override void Update()
    {
        if (_state is null || runtimeAnimatorController is not { } controller) return;
        _seconds += Time.deltaTime * speed * _state.Speed;
        var transitions = controller.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.From is not null && transition.From != _state.Name) continue;
            // Skipping the current state stops a from-any transition restarting it every frame
            // while its bool still matches.
            if (transition.To == _state.Name || _bools[transition.Parameter] != transition.Value) continue;
            _state = controller.FindState(transition.To);
            _seconds = 0f;
            // The first match in the order added wins, with at most one transition per update.
            break;
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is not (-1 or 0)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "The animator has one layer.");
    }
}
