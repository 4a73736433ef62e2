namespace Loopfolk.Content.Synth;

/// <summary>
/// Settings of an FM voice of 2 to 4 sine operators in a chain: the last modulates the one before, down to the
/// carrier. Each modulator has a frequency ratio and a modulation index that decays to its sustain fraction.
/// </summary>
public sealed record FmPatch
{
    public double[] Ratios { get; init; } = [1, 2];
    /// <summary>Peak modulation index of each modulator (one per ratio after the carrier's).</summary>
    public double[] Indices { get; init; } = [3];
    public double IndexDecaySeconds { get; init; } = 0.3;
    public double IndexSustain { get; init; } = 0.2;
    /// <summary>Self-feedback of the last operator (0..1), for a buzzier edge.</summary>
    public double Feedback { get; init; }
    public double AttackSeconds { get; init; } = 0.002;
    public double DecaySeconds { get; init; } = 0.6;
    public double Sustain { get; init; } = 0.5;
    public double ReleaseSeconds { get; init; } = 0.25;

    public static FmPatch Bass { get; } = new() { Ratios = [1, 1], Indices = [2.5], IndexDecaySeconds = 0.2, IndexSustain = 0.3, Feedback = 0.2, DecaySeconds = 0.4, Sustain = 0.7, ReleaseSeconds = 0.06 };
    public static FmPatch ElectricPiano { get; } = new() { Ratios = [1, 1, 14], Indices = [1.6, 0.6], IndexDecaySeconds = 0.8, IndexSustain = 0.25, DecaySeconds = 1.6, Sustain = 0.2, ReleaseSeconds = 0.3 };
    public static FmPatch Bell { get; } = new() { Ratios = [1, 3.5], Indices = [4], IndexDecaySeconds = 1.2, IndexSustain = 0.1, DecaySeconds = 2.5, Sustain = 0, ReleaseSeconds = 1.5 };
    public static FmPatch Marimba { get; } = new() { Ratios = [1, 4, 10], Indices = [1.8, 0.4], IndexDecaySeconds = 0.05, IndexSustain = 0, DecaySeconds = 0.45, Sustain = 0, ReleaseSeconds = 0.2 };
    public static FmPatch Brass { get; } = new() { Ratios = [1, 1, 2, 1], Indices = [2.2, 1.2, 0.5], IndexDecaySeconds = 0.5, IndexSustain = 0.6, AttackSeconds = 0.04, DecaySeconds = 0.5, Sustain = 0.8, ReleaseSeconds = 0.15 };
}
