/*
 * Runs the app headless in the test process, starting offline, from a script that dumps the UI at
 * three moments: under the notice, after its button is clicked, and after F8. The assertions work
 * on the files the run leaves in a temporary folder, so they come after it has returned. Visible
 * turns each dump into records that can be matched by path, text or interactable state.
 */
using System.Text.Json;
using Loopfolk.App;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// The test changes an environment variable of the whole process, and xUnit does not run tests of
/// one collection in parallel with each other.
/// </summary>
[Collection(InProcessApp.Name)]
public sealed class OfflineRunTests
{
    [Fact]
    public void Offline_puts_the_notice_over_home_its_button_names_the_settings_and_F8_takes_it_down()
    {
        string dir = Directory.CreateTempSubdirectory("loopfolk-e2e-").FullName;
        // Kept for the finally block to put back; null means the variable was unset, and setting
        // null removes it again.
        string? network = Environment.GetEnvironmentVariable(AppProcess.NetworkVariable);
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"loopfolk_intro_done": 1}, "floats": {}, "strings": {}}""");
            string Dump(string name) => Path.Combine(dir, name);
            string script = Path.Combine(dir, "script.txt");
            File.WriteAllLines(script,
            [
                "wait-for PanelCanvas/PanelNoInternet/Card/BtnOk",
                $"dump-ui {Dump("offline.json")}",
                "click PanelCanvas/PanelNoInternet/Card/BtnOk",
                "wait 0.5",
                $"dump-ui {Dump("toast.json")}",
                "key f8",
                "wait 0.5",
                $"dump-ui {Dump("online.json")}",
            ]);
            // F8 hands the state back to the machine; this run's machine is told to be online.
            Environment.SetEnvironmentVariable(AppProcess.NetworkVariable, "online");

            int code = GameLauncher.Run(new AppOptions { Headless = true, Seconds = 60, Scene = "Game", Offline = true, ScriptPath = script, DataDir = data });

            Assert.Equal(0, code);
            Assert.Contains(Visible(Dump("offline.json")), e => e.Path == "PanelCanvas/HomePanel/Theme0");
            Assert.Contains(Visible(Dump("offline.json")), e => e.Path == "PanelCanvas/PanelNoInternet/Card/BtnOk" && e.Interactable == true);
            Assert.Contains(Visible(Dump("toast.json")), e => e.Text == Loopfolk.Services.DeviceBridge.WifiSettingsToast);
            Assert.Contains(Visible(Dump("toast.json")), e => e.Path == "PanelCanvas/PanelNoInternet/Card/BtnOk"); // the notice stays
            // Matching by prefix covers the panel and everything beneath it, so no part of the
            // notice may remain.
            Assert.DoesNotContain(Visible(Dump("online.json")), e => e.Path.StartsWith("PanelCanvas/PanelNoInternet", StringComparison.Ordinal));
            string log = File.ReadAllText(Path.Combine(data, GameLauncher.LogFileName));
            Assert.Contains("Wi-Fi settings asked for (android.settings.WIFI_SETTINGS)", log);

            using var reminders = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "reminders.json")));
            Assert.Equal(21, reminders.RootElement.GetArrayLength());
        }
        finally
        {
            Environment.SetEnvironmentVariable(AppProcess.NetworkVariable, network);
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed record Element(string Path, string? Text, bool? Interactable);

    private static List<Element> Visible(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        // The list is filled here, while the document is still open; a lazy query would read it
        // after disposal. A missing path throws, but text that is not a string, or an interactable
        // that is not true or false, becomes null.
        return [.. doc.RootElement.EnumerateArray().Select(e => new Element(
            e.GetProperty("path").GetString()!,
            e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
            e.TryGetProperty("interactable", out var i) && i.ValueKind is JsonValueKind.True or JsonValueKind.False ? i.GetBoolean() : null))];
    }
}
