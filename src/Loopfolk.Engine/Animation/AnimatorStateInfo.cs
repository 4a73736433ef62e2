namespace Loopfolk.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> layer plays now. <see cref="normalizedTime"/> counts cycles: its
/// whole part is the number of loops done, its fraction the progress in the current one.
/// </summary>
public readonly record struct AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}
