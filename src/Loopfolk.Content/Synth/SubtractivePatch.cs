namespace Loopfolk.Content.Synth;

/// <summary>Settings of a subtractive voice: oscillators, amplitude envelope, resonant filter with its own envelope, vibrato.</summary>
public sealed record SubtractivePatch
{
    public Waveform Wave { get; init; } = Waveform.Saw;
    /// <summary>Duty cycle for <see cref="Waveform.Pulse"/>.</summary>
    public double PulseWidth { get; init; } = 0.3;
    /// <summary>A second oscillator this many cents above the first (0 = none).</summary>
    public double DetuneCents { get; init; }
    /// <summary>Level of a sine one octave below (0 = none).</summary>
    public float SubLevel { get; init; }
    public double AttackSeconds { get; init; } = 0.003;
    public double DecaySeconds { get; init; } = 0.3;
    public double Sustain { get; init; } = 0.6;
    public double ReleaseSeconds { get; init; } = 0.15;
    public double CutoffHz { get; init; } = 900;
    /// <summary>Extra cutoff at the filter envelope's peak, falling to 0 in <see cref="FilterDecaySeconds"/>.</summary>
    public double FilterEnvelopeHz { get; init; } = 3_000;
    public double FilterDecaySeconds { get; init; } = 0.25;
    /// <summary>0 (none) to ~0.95 (near self-oscillation).</summary>
    public double Resonance { get; init; } = 0.3;
    /// <summary>Cutoff follows pitch by this fraction (1 = fully).</summary>
    public double KeyTracking { get; init; } = 0.5;
    public double VibratoHz { get; init; } = 5.5;
    public double VibratoCents { get; init; }
    /// <summary>Seconds before vibrato fades in.</summary>
    public double VibratoDelaySeconds { get; init; } = 0.25;
    public float Drive { get; init; } = 1f;
    /// <summary>Seconds to slide from a fifth below (0 = none).</summary>
    public double GlideSeconds { get; init; }

    public static SubtractivePatch Pluck { get; } = new() { DecaySeconds = 0.35, Sustain = 0, ReleaseSeconds = 0.2, CutoffHz = 500, FilterEnvelopeHz = 4_500, FilterDecaySeconds = 0.18, Resonance = 0.35 };
    public static SubtractivePatch Lead { get; } = new() { DetuneCents = 9, AttackSeconds = 0.01, Sustain = 0.8, CutoffHz = 1_800, FilterEnvelopeHz = 2_500, FilterDecaySeconds = 0.4, VibratoCents = 18, Drive = 1.4f };
    public static SubtractivePatch SquareLead { get; } = Lead with { Wave = Waveform.Square, DetuneCents = 5, CutoffHz = 2_200 };
    public static SubtractivePatch SawBass { get; } = new() { SubLevel = 0.5f, DecaySeconds = 0.3, Sustain = 0.7, ReleaseSeconds = 0.05, CutoffHz = 220, FilterEnvelopeHz = 1_600, FilterDecaySeconds = 0.15, Resonance = 0.45, KeyTracking = 0.3, Drive = 1.8f };
    public static SubtractivePatch SquareBass { get; } = SawBass with { Wave = Waveform.Square, CutoffHz = 260, Resonance = 0.3 };
}
