namespace Loopfolk.Services.Ads;

/// <summary>Revenue the second service reports for an impression, in millionths of the currency.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode = "USD")
{
    /// <summary>The value in whole currency units.</summary>
    public double Value => ValueMicros / 1_000_000.0;
}
