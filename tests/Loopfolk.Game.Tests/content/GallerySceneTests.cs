/*
 * Runs the gallery scene on a headless host and checks that its panel follows both a timer and the
 * buttons. Open hands each test its own host, already stepped into the scene, and the test
 * disposes it. One test then only lets time pass, while the other drives the same scene through a
 * script file.
 */
using Loopfolk.Content.Scenes;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Content;

public sealed class GallerySceneTests
{
    private static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        GalleryScene.Register(host.Context);
        SceneManager.LoadSceneAsync(GalleryScene.Name);
        host.Step(2);
        return host;
    }

    [Fact]
    public void The_gallery_builds_without_errors_and_its_panel_opens_and_closes_on_its_timer()
    {
        using var host = Open();
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(UiQuery.Find("BtnOpenPanel"));

        // By 1.5 s the timer has opened the panel; 3 s more, at about 4.5 s, it has closed again.
        host.StepSeconds(1.5);
        var panel = TorviPanel.GetPanel<GalleryPanel>()!;
        Assert.True(panel.IsShowing);
        Assert.Equal("Canvas/GalleryPanel", panel.gameObject.Path);
        host.StepSeconds(3);
        Assert.False(panel.IsShowing);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_script_opens_the_panel_with_its_button_and_closes_it_from_inside()
    {
        using var host = Open();
        string script = Path.Combine(host.DataDir, "gallery.ui");
        string? shots = Environment.GetEnvironmentVariable("LOOPFOLK_GALLERY_SHOTS");
        // The script waits 1.4 s so that the timer has opened the panel before BtnClose is looked
        // up. Without a shots folder the screenshot lines are blank, and the run must still return
        // 0.
        File.WriteAllText(script, string.Join('\n',
            "wait 1.4",
            "dump-ui /tmp/gallery/dump.json",
            shots is null ? "" : $"screenshot {Path.Combine(shots, "gallery-panel.png")}",
            "click GalleryPanel/Card/BtnClose",
            "wait 0.3",
            shots is null ? "" : $"screenshot {Path.Combine(shots, "gallery.png")}",
            "click BtnOpenPanel",
            "wait 0.3"));

        Assert.True(host.RunScript(script) == 0, string.Join("\n", host.Log.Entries));
        Assert.True(TorviPanel.GetPanel<GalleryPanel>()!.IsShowing);
    }
}
