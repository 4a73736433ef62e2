using System.Globalization;

namespace Loopfolk.Services.Analytics;

/// <summary>One parameter of an analytics event: a text or a floating-point number.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name ?? "";
        Text = value ?? "";
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name ?? "";
        Number = value;
    }

    public string Name { get; }

    /// <summary>The text value, or null for a number.</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsNumber => Text is null;

    public override string ToString() => IsNumber ? $"{Name}={Number.ToString("R", CultureInfo.InvariantCulture)}" : $"{Name}={Text}";
}
