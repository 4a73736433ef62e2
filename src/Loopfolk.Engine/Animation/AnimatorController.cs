namespace Loopfolk.Engine.Animation;

/// <summary>
/// The states, bool parameters and transitions an <see cref="Animator"/> runs, built in code:
/// <c>new AnimatorController().State("Idle", 1f).State("Dance", 0.5f).Bool("dance").Transition("Idle", "Dance", "dance", true)</c>.
/// The first state is the default one.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<StateDef> _states = [];
    private readonly List<(string Name, bool Default)> _bools = [];
    private readonly List<TransitionDef> _transitions = [];

    /// <summary>Adds a state that lasts <paramref name="lengthSeconds"/> per cycle and plays at <paramref name="speed"/>.</summary>
    public AnimatorController State(string name, float lengthSeconds, bool loop = true, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthSeconds);
        if (FindState(name) is not null) throw new ArgumentException($"State '{name}' is already defined.", nameof(name));
        _states.Add(new StateDef(name, lengthSeconds, loop, speed));
        return this;
    }

    public AnimatorController Bool(string name, bool defaultValue = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (HasBool(name)) throw new ArgumentException($"Parameter '{name}' is already defined.", nameof(name));
        _bools.Add((name, defaultValue));
        return this;
    }

    /// <summary>Moves from state <paramref name="from"/> (null: from any other state) to <paramref name="to"/> while bool <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorController Transition(string? from, string to, string parameter, bool value = true)
    {
        if (from is not null && FindState(from) is null) throw new ArgumentException($"State '{from}' is not defined.", nameof(from));
        if (FindState(to) is null) throw new ArgumentException($"State '{to}' is not defined.", nameof(to));
        if (!HasBool(parameter)) throw new ArgumentException($"Parameter '{parameter}' is not defined.", nameof(parameter));
        _transitions.Add(new TransitionDef(from, to, parameter, value));
        return this;
    }

    public string? DefaultState => _states.Count > 0 ? _states[0].Name : null;

    internal IReadOnlyList<StateDef> States => _states;
    internal IReadOnlyList<(string Name, bool Default)> Bools => _bools;
    internal IReadOnlyList<TransitionDef> Transitions => _transitions;

    /// <summary>The state of that name, or null; a plain search that allocates nothing, as figures dance every period.</summary>
    internal StateDef? FindState(string name)
    {
        foreach (var state in _states)
            if (state.Name == name) return state;
        return null;
    }

    private bool HasBool(string name) => _bools.Exists(b => b.Name == name);

    internal sealed record StateDef(string Name, float Length, bool Loop, float Speed);

    internal sealed record TransitionDef(string? From, string To, string Parameter, bool Value);
}
