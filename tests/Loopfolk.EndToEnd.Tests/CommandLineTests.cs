using Loopfolk.App;
using Loopfolk.Engine.Core;

namespace Loopfolk.EndToEnd.Tests;

public sealed class CommandLineTests
{
    private static (int Code, AppOptions? Options, string Errors) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = AppCommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        }, output, errors);
        return (code, seen, errors.ToString());
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "-1")]
    [InlineData("--log-level", "loud")]
    [InlineData("--data-dir")]
    [InlineData("--no-such-option")]
    [InlineData("stray")]
    public void Invalid_command_line_prints_usage_and_exits_2(params string[] args)
    {
        var (code, options, errors) = Parse(args);

        Assert.Equal(AppCommandLine.UsageExitCode, code);
        Assert.Null(options); // the game never started
        Assert.Contains("Usage:", errors);
    }

    [Fact]
    public void Options_reach_the_launcher()
    {
        var (code, options, _) = Parse("--headless", "--frames", "120", "--seconds", "2.5", "--data-dir", "d",
                                       "--screenshot", "s.png", "--log-level", "warning");

        Assert.Equal(0, code);
        Assert.Equal(new AppOptions
        {
            Headless = true, Frames = 120, Seconds = 2.5, DataDir = "d", ScreenshotPath = "s.png", LogLevel = LogLevel.Warning,
        }, options);
        Assert.Equal(LogLevel.Info, Parse().Options!.LogLevel);
    }
}
