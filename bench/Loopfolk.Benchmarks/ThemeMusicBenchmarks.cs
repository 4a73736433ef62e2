using BenchmarkDotNet.Attributes;
using Loopfolk.Content.Themes.Music;

namespace Loopfolk.Benchmarks;

/// <summary>Synthesis cost of each theme's 20 sounds, rendered in parallel as a visit makes them. Budget: under 300 ms a theme.</summary>
[MemoryDiagnoser]
public class ThemeMusicBenchmarks
{
    [Params(0, 1, 2, 3, 4, 5, 6, 7, 8)]
    public int ThemeIndex { get; set; }

    [Benchmark(Description = "theme: 20 sounds in parallel")]
    public RenderedTheme Theme() => ThemeMusic.Render(ThemeIndex);
}
