using BenchmarkDotNet.Attributes;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Benchmarks;

/// <summary>Drawing and rigging one theme's art into a fresh sprite factory, as a scene load does. Budget: under 300 ms for the theme.</summary>
[MemoryDiagnoser]
public class ThemeArtBenchmarks
{
    [Params(1, 2, 8)]
    public int Theme { get; set; }

    [Benchmark(Description = "one theme's art, cold")]
    public ThemeArtSet Build() => ThemeArt.Build(Theme, new SpriteFactory());
}
