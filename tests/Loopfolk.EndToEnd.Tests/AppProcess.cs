using System.Diagnostics;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>Runs the built app (loopfolk.dll beside the tests) as a child process with a timeout.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static async Task<Result> RunAsync(IEnumerable<string> args, IDictionary<string, string?> environment, TimeSpan timeout)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        cancel.CancelAfter(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
            Assert.Fail($"The app did not exit within {timeout.TotalSeconds} s. Errors so far:\n{await errors}");
        }
        return new Result(process.ExitCode, await output, await errors);
    }

    /// <summary>Starts the app with its output redirected (the caller reads or drains it) and returns at once.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "loopfolk.dll"));
        foreach (string arg in args) info.ArgumentList.Add(arg);
        // The journeys walk through home: a machine without a network would put the no-internet notice over it.
        info.Environment[NetworkVariable] = "online";
        // A run without --data-dir (render keeps its clip cache in the data folder) writes to a folder of the test run, not the user's.
        info.Environment["XDG_DATA_HOME"] = s_dataHome.Value;
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) info.Environment[key] = value;
        return Process.Start(info)!;
    }

    private static readonly Lazy<string> s_dataHome = new(() =>
    {
        string folder = Directory.CreateTempSubdirectory("loopfolk-e2e-data-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A child still writing keeps it; it is in the temporary folder anyway.
            }
        };
        return folder;
    });

    /// <summary>The variable that tells the game the network state instead of the machine; every run is started online unless its environment says otherwise.</summary>
    public const string NetworkVariable = "LOOPFOLK_NETWORK";

    /// <summary>The environment of a headless run: nothing added.</summary>
    public static Dictionary<string, string?> Headless => [];

    /// <summary>
    /// A script for a headless run on theme 1 that opens the settings and flips the music switch
    /// <paramref name="flips"/> times, each followed by the store's idle save: one save of prefs.json per flip.
    /// </summary>
    public static string FlipMusicScript(string folder, int flips)
    {
        string path = Path.Combine(folder, $"flip-{flips}.txt");
        var lines = new List<string>
        {
            "wait-for PanelCanvas/GamePanel/BtnSettings",
            "click PanelCanvas/GamePanel/BtnSettings",
            "wait-for PanelCanvas/SettingPanel/AreaSetting/Switches/BtnMusic",
        };
        for (int i = 0; i < flips; i++) lines.AddRange(["click PanelCanvas/SettingPanel/AreaSetting/Switches/BtnMusic", "wait 1.1"]);
        File.WriteAllLines(path, lines);
        return path;
    }
}
