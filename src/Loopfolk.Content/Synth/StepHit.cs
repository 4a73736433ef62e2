namespace Loopfolk.Content.Synth;

/// <summary>One drum hit of a pattern: its frame within the period, its step index and velocity (0..1).</summary>
public readonly record struct StepHit(int Frame, int Step, float Velocity);
