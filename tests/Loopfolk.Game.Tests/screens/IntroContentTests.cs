/*
 * Runs the real intro and demo panels on a headless host and checks the path to the home screen,
 * the labels' size and fit, and the demo's sound. Each test begins with Start, which builds the
 * scene and runs one frame; only then do the lookups through TorviPanel give panels of that host.
 * Run drives the interface by scripted clicks, while the sound test taps at the point Centre
 * computes and measures the captured mix with Rms.
 */
using Loopfolk.Content.Panels;
using Loopfolk.Content.Templates;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Loopfolk.Game.Tests.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>The real intro and demo templates, on the main scene's panel canvas with the real sound manager.</summary>
public sealed class IntroContentTests
{
    private const string Intro = "PanelCanvas/PanelIntoManage/Pages/";
    private const string Demo = "PanelCanvas/PanelDemoManage/";

    /// <summary>A host with the game's panels and sound manager, and a game manager that starts as on a first (or later) start.</summary>
    private static HeadlessHost Start(string? dataDir = null, CaptureTap? capture = null)
    {
        var host = new HeadlessHost(dataDir);
        if (capture is not null) host.Audio.AddTap(capture);
        SoundManagerTemplate.Register(host.Context);
        PanelTemplates.Register(host.Context, new SpriteFactory(name: "test"));
        // The name is the root of the scripted paths, so it must stay the same as in Intro and
        // Demo.
        TorviPanel.parent = GameObject.Create<RectTransform>("PanelCanvas").AddComponent<Canvas>().transform;
        new GameObject("BackNavigator").AddComponent<BackNavigator>();
        new GameObject("GameManager").AddComponent<GameManager>();
        // The game manager needs this frame: the first test expects the intro to be open as soon
        // as Start returns.
        host.Step();
        return host;
    }

    private static int Run(HeadlessHost host, params string[] lines)
    {
        string script = Path.Combine(host.DataDir, "intro.ui");
        File.WriteAllLines(script, lines);
        return host.RunScript(script);
    }

    [Fact]
    public void A_first_start_goes_through_the_named_intro_and_demo_buttons_home_and_a_second_start_goes_straight_home()
    {
        // A fresh directory for each run, since preferences left by an earlier one could mark the
        // intro as done and skip it.
        string dir = Path.Combine(Path.GetTempPath(), "loopfolk-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Start(dir))
            {
                Assert.True(TorviPanel.GetPanel<PanelIntoManage>()!.IsOpen);
                // Topic3 is clicked twice to take it to the stronger mark. The waits after the
                // wait-for lines are there because a button can be found while it is still flying
                // in.
                int code = Run(host,
                    "wait 2",
                    $"click {Intro}PageTopics/Topics/Topic0",
                    $"click {Intro}PageTopics/Topics/Topic3",
                    $"click {Intro}PageTopics/Topics/Topic3",
                    $"click {Intro}PageTopics/BtnContinue",
                    $"wait-for {Intro}PagePreferences/Prefer2 3",
                    "wait 1",
                    $"click {Intro}PagePreferences/Prefer2",
                    $"wait-for {Demo}Sound1 3",
                    $"click {Demo}Sound1",
                    $"click {Demo}Sound2",
                    $"wait-for {Demo}BtnMixBeat 6",
                    "wait 1",
                    $"click {Demo}BtnMixBeat",
                    "wait-for PanelCanvas/HomePanel 3");
                Assert.True(code == 0, string.Join("\n", host.Log.Entries));
                Assert.True(PanelIntoManage.IsIntroDone);
                Assert.True(TorviPanel.GetPanel<HomePanel>()!.IsShowing);
                Assert.All(TorviPanel.GetPanel<PanelDemoManage>()!._audioSources, v => Assert.False(v.isPlaying));
                Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
                host.Preferences.Save(); // as on quit
            }
            // The same directory carries the saved preferences over, which makes this a later
            // start.
            using (var again = Start(dir))
            {
                again.StepSeconds(0.5);
                Assert.True(TorviPanel.GetPanel<HomePanel>()!.IsShowing);
                // Searches the scene instead of calling GetPanel, which would itself build the
                // panel that must be absent.
                Assert.Empty(EngineObject.FindObjectsOfType<PanelIntoManage>());
            }
        }
        finally
        {
            // Both hosts are disposed by now, as their using blocks end inside the try.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Every_label_of_the_intro_and_the_demo_is_readable_at_half_size_and_fits_on_one_line()
    {
        using var host = Start();
        var intro = TorviPanel.GetPanel<PanelIntoManage>()!;
        var demo = TorviPanel.GetPanel<PanelDemoManage>()!;
        host.Step();

        var labels = intro.GetComponentsInChildren<Text>(includeInactive: true).Concat(demo.GetComponentsInChildren<Text>(includeInactive: true)).ToList();
        // Assert.All passes on an empty list, so this keeps the checks below from passing with no
        // labels found.
        Assert.True(labels.Count > 20);
        Assert.All(labels, label =>
        {
            // At half size, 34 units come out as 17.
            Assert.True(label.fontSize >= 34, $"'{label.text}' is set at {label.fontSize}");
            Assert.True(label.lineCount == 1 && label.preferredWidth <= label.rectTransform.rect.width,
                $"'{label.text}' takes {label.lineCount} lines, {label.preferredWidth:F0} of {label.rectTransform.rect.width:F0} units");
        });
    }

    [Fact]
    public void The_demo_beats_sound_and_each_tapped_button_layers_its_own_loop_over_the_mix()
    {
        var capture = new CaptureTap();
        using var host = Start(capture: capture);
        var demo = TorviPanel.GetPanel<PanelDemoManage>()!;
        Assert.Equal(4, demo.demoBeats.Distinct().Count());
        Assert.All(demo.demoBeats, clip => Assert.True(clip is { channels: 2, frequency: 48_000, length: > 3.9f }));

        demo.Show();
        host.StepSeconds(2);
        // Measures the last 1.5 s of the 2 s stepped, which leaves out the first half second while
        // the panel comes up.
        double alone = Rms(capture, seconds: 1.5);
        // Starts at 1 because beat 0, the drums, already plays once the demo is shown.
        for (int i = 1; i < 4; i++) host.Tap(Centre(demo._listeBtn[i]));
        host.StepSeconds(2);
        double layered = Rms(capture, seconds: 1.5);

        Assert.True(alone > 0.02, $"the drums alone reach an RMS of {alone:F4}");
        // If the drums alone reach 0.050, the four loops together must exceed 0.065.
        Assert.True(layered > alone * 1.3, $"four loops at {layered:F4} against the drums at {alone:F4}");
        Assert.True(demo._audioSources.Select(v => v.clip).SequenceEqual(demo.demoBeats));
        Assert.All(demo._audioSources, v => Assert.True(v.isPlaying && v.loop));
    }

    [Fact]
    public void The_demo_loops_are_made_once_and_shared_by_every_demo_panel()
    {
        AudioClip[] first, second;
        using (var host = Start()) first = [.. TorviPanel.GetPanel<PanelDemoManage>()!.demoBeats];
        using (var host = Start()) second = [.. TorviPanel.GetPanel<PanelDemoManage>()!.demoBeats];

        // Compares clip by clip by reference, so a rebuilt clip with equal samples would still
        // fail.
        Assert.Equal(first, second, ReferenceEqualityComparer.Instance);
    }

    private static System.Numerics.Vector2 Centre(Component c)
    {
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the middle whatever the pivot:
        // 100 and 300 give 200.
        return new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>The root mean square of the last <paramref name="seconds"/> of the captured stereo mix.</summary>
    private static double Rms(CaptureTap capture, double seconds)
    {
        // Left and right samples alternate, hence the doubling: 1.5 s is 144,000 samples. The
        // capture must hold at least that many, or the loop would start at a negative index.
        int count = (int)(seconds * 48_000) * 2;
        var samples = capture.Samples;
        double sum = 0;
        for (int i = samples.Count - count; i < samples.Count; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / count);
    }
}
