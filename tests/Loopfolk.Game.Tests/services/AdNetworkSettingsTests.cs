/*
 * Pins how the ad network's settings are read, from a comma-separated key=value list through
 * TryApply and from a JSON file through Load. A knob without a prefix applies to every ad kind,
 * one with a prefix to that kind alone. A bad knob in a list makes TryApply return false with a
 * reason, whereas Load logs a warning and keeps the entries it can use, or the defaults if the
 * file cannot be read as an object.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Tests.Services;

public sealed class AdNetworkSettingsTests
{
    [Fact]
    public void Knobs_apply_to_every_kind_or_to_the_one_named_and_the_later_wins()
    {
        var settings = new AdNetworkSettings();

        // Entries apply from left to right: fill=0.5 reaches all kinds, then rewarded.fill=0
        // replaces it for one. The error is passed as the assertion's message, so a failure names
        // the refused knob.
        Assert.True(settings.TryApply("fill=0.5, latency=2, rewarded.fill=0, inter.display_fail=1, seed=7, init=0.25, online=false, aoa.revenue=0.5", out string? error), error);

        Assert.All(Enum.GetValues<AdKind>().Where(k => k != AdKind.Rewarded), k => Assert.Equal(0.5, settings.For(k).FillRate));
        Assert.Equal(0, settings.For(AdKind.Rewarded).FillRate);
        Assert.All(Enum.GetValues<AdKind>(), k => Assert.Equal(2, settings.For(k).LoadLatencySeconds));
        Assert.Equal(1, settings.For(AdKind.Interstitial).DisplayFailureRate);
        // The banner keeps a rate of 0, so the inter prefix did not leak to another kind.
        Assert.Equal(0, settings.For(AdKind.Banner).DisplayFailureRate);
        Assert.Equal(0.5, settings.For(AdKind.AppOpen).RevenuePerImpression);
        Assert.Equal((7, 0.25, false), (settings.Seed, settings.InitDelaySeconds, settings.Online));
    }

    [Theory]
    [InlineData("fill=2", "fill=2")]
    [InlineData("fill=abc", "fill=abc")]
    [InlineData("latency=-1", "latency=-1")]
    [InlineData("loudness=1", "unknown ad knob")]
    [InlineData("carousel.fill=1", "unknown ad kind 'carousel'")]
    [InlineData("fill", "not key=value")]
    [InlineData("fill=0,5", "not key=value")] // numbers take a point; "5" alone is no knob
    [InlineData("online=maybe", "true or false")]
    public void A_bad_knob_is_refused_with_a_reason(string list, string reason)
    {
        // The cases cover numbers out of range, text that is no number, unknown names, and entries
        // without a key or a value. "fill=0,5" splits at the comma into "fill=0" and "5", and the
        // second part is refused.
        Assert.False(new AdNetworkSettings().TryApply(list, out string? error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Ads_json_applies_its_entries_and_names_the_ones_it_cannot_use_in_one_warning()
    {
        using var host = new HeadlessHost();
        // A kind may be a nested object or a dotted key, and a number may be quoted, as "3" is.
        // The word for density and the array for banner.fill cannot be used, but the entries
        // around them still apply.
        File.WriteAllText(Path.Combine(host.DataDir, AdNetworkSettings.FileName),
            """{ "fill": 0.25, "rewarded": { "latency": 4, "show": "3" }, "seed": 5, "density": "wide", "banner.fill": [1] }""");

        var settings = AdNetworkSettings.Load(host.DataDir, host.Context.Log);

        Assert.Equal(0.25, settings.For(AdKind.Mrec).FillRate);
        Assert.Equal((4, 3), (settings.For(AdKind.Rewarded).LoadLatencySeconds, settings.For(AdKind.Rewarded).ShowSeconds));
        Assert.Equal(5, settings.Seed);
        // Density keeps its default, because "wide" is not a number.
        Assert.Equal(2f, settings.Density);
        // Single matters here: both bad entries must share one warning.
        var warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("density", warning.Message);
        Assert.Contains("banner.fill", warning.Message);
    }

    [Theory]
    [InlineData("{ fill: 0.5 ")]
    [InlineData("[1, 2]")]
    public void An_unreadable_ads_json_leaves_the_defaults_with_one_warning(string text)
    {
        // The first text is broken JSON. The second is valid JSON, but an array where an object is
        // needed.
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataDir, AdNetworkSettings.FileName), text);

        var settings = AdNetworkSettings.Load(host.DataDir, host.Context.Log);

        // Compares with a fresh instance, so the test holds if the default rate changes.
        Assert.Equal(new AdNetworkSettings().For(AdKind.Interstitial).FillRate, settings.For(AdKind.Interstitial).FillRate);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(AdNetworkSettings.FileName));
    }
}
