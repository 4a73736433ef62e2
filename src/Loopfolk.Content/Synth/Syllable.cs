namespace Loopfolk.Content.Synth;

/// <summary>What the formant voice sings or beatboxes.</summary>
public enum Syllable
{
    Ooh,
    Aah,
    Ee,
    Oh,
    /// <summary>Humming with closed lips.</summary>
    Mm,
    Doo,
    Bap,
    /// <summary>Unvoiced: a "t" burst then a hiss, the beatboxed hat.</summary>
    Tss,
}
