using System.Text;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using static Loopfolk.Game.Tests.Content.JourneyRig;

namespace Loopfolk.Game.Tests.Content;

/// <summary>The screens as a player goes through them: where Escape leads from each, and that no button leads nowhere.</summary>
public sealed class JourneyTests
{
    /// <summary>The screens a player can stand on, each reached from a fresh start by clicking.</summary>
    private static readonly Dictionary<string, (bool FirstStart, Action<JourneyRig> Reach)> s_screens = new()
    {
        ["intro"] = (true, _ => { }),
        ["intro preferences"] = (true, r =>
        {
            r.Click(Intro + "PageTopics/Topics/Topic0");
            r.Click(Intro + "PageTopics/BtnContinue", 1.5);
        }),
        ["demo"] = (true, r =>
        {
            r.Click(Intro + "PageTopics/Topics/Topic0");
            r.Click(Intro + "PageTopics/BtnContinue", 1.5);
            r.Click(Intro + "PagePreferences/Prefer0", 2);
        }),
        ["demo with its mix-beat button"] = (true, r =>
        {
            r.Click(Intro + "PageTopics/Topics/Topic0");
            r.Click(Intro + "PageTopics/BtnContinue", 1.5);
            r.Click(Intro + "PagePreferences/Prefer0", 2);
            r.Host.StepSeconds(5);
        }),
        ["home"] = (false, _ => { }),
        ["settings over home"] = (false, r => r.Click(Home + "BtnSettings", 1)),
        ["no internet over home"] = (false, r =>
        {
            r.Network.Reachability = Loopfolk.Services.Network.NetworkReachability.NotReachable;
            r.Host.StepSeconds(1);
        }),
        ["rating over home"] = (false, r =>
        {
            for (int i = 0; i < 3; i++) Loopfolk.Game.Engagement.PanelRatings.SetCanOpenPanelRating();
            r.Until(() => UiQuery.Find(Rating + "BtnRate") is not null, "the rating prompt");
            r.Host.StepSeconds(1);
        }),
        ["my beats"] = (false, r => r.Click(Home + "BtnMyBeats", 1)),
        ["stage"] = (false, r => r.PlayFromHome()),
        ["stage with a sound"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
        }),
        ["settings over a stage"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
            r.Click(GameScreen + "BtnSettings", 1);
        }),
        ["tutorial"] = (false, r =>
        {
            r.PlayFromHome();
            r.Click(GameScreen + "BtnTutorial", 1);
        }),
        ["recording"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
            r.Click(GameScreen + "BtnRecord", 1.5);
        }),
        ["too short"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
            r.Record(3);
        }),
        ["save recording"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
            r.Record(25);
        }),
        ["naming"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
            r.Record(25);
            r.Click(GameScreen + "MessageRecord/BtnSave", 1);
        }),
        ["my beats with a beat"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
            r.SaveABeat();
        }),
        ["delete confirmation"] = (false, r =>
        {
            r.PlayFromHome();
            r.PlaceASound();
            r.SaveABeat();
            r.Click(MyBeats + "List/Content/Beat0/BtnDelete", 1);
        }),
    };

    private static JourneyRig Reach(string screen)
    {
        var (firstStart, reach) = s_screens[screen];
        var rig = new JourneyRig(firstStart);
        reach(rig);
        return rig;
    }

    [Theory]
    [InlineData("intro", "PanelIntoManage", false)]
    [InlineData("intro preferences", "PanelIntoManage", false)] // one page back
    [InlineData("demo", "PanelDemoManage", false)] // nothing to go back to until the way on appears
    [InlineData("demo with its mix-beat button", "HomePanel", false)]
    [InlineData("home", "HomePanel", false)]
    [InlineData("settings over home", "HomePanel", false)]
    [InlineData("no internet over home", "HomePanel,PanelNoInternet", false)] // it stays until the network is back
    [InlineData("rating over home", "HomePanel", false)]
    [InlineData("my beats", "HomePanel", false)]
    [InlineData("stage", "HomePanel", false)]
    [InlineData("settings over a stage", "GamePanel", true)]
    [InlineData("tutorial", "GamePanel", true)]
    [InlineData("recording", "HomePanel", false)]
    [InlineData("too short", "GamePanel", true)] // the dialog closes and the recording goes on
    [InlineData("save recording", "GamePanel", true)]
    [InlineData("naming", "GamePanel", true)]
    [InlineData("my beats with a beat", "HomePanel", false)]
    [InlineData("delete confirmation", "PanelListMyBeat", false)]
    public void Escape_goes_back_one_step(string screen, string openAfter, bool stageStays)
    {
        using var rig = Reach(screen);
        var stage = rig.Stage;

        rig.Escape(1.5);

        Assert.Equal(openAfter, OpenPanels());
        Assert.Equal(stageStays, stage is not null && ReferenceEquals(stage, rig.Stage) && stage.IsAlive());
        if (!stageStays) Assert.Null(rig.Stage);
        Assert.All(rig.StageVoices(), v => Assert.Equal(1f, v.volume)); // a stage left open is heard again
        if (screen == "intro preferences") Assert.NotNull(UiQuery.Find(Intro + "PageTopics/BtnContinue"));
    }

    public static TheoryData<string> Screens() => [.. s_screens.Keys];

    /// <summary>
    /// Every button a player can press on a screen (active, taking input, not covered) is pressed from a fresh
    /// visit of that screen; something must then be different: the panels open, the stage, what the screen
    /// shows, or the sounds that play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_of_a_screen_leads_somewhere(string screen)
    {
        List<string> buttons;
        using (var rig = Reach(screen)) buttons = PressableButtons();
        Assert.NotEmpty(buttons);

        const double after = 1.5;
        var nowhere = new List<string>();
        foreach (var path in buttons)
        {
            using var rig = Reach(screen);
            var (seen, voices) = Look(rig);
            rig.Click(path, after);
            var (seenAfter, voicesAfter) = Look(rig);
            if (seenAfter == seen && !Restarted(voices, voicesAfter, after)) nowhere.Add(path);
        }

        Assert.True(nowhere.Count == 0, $"On the {screen} screen these buttons lead nowhere: {string.Join(", ", nowhere)}");
    }

    private static List<string> PressableButtons()
    {
        var events = EventSystem.current!;
        var found = new List<string>();
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
        {
            if (!button.isActiveAndEnabled || !button.IsInteractable() || Opacity(button.transform) <= 0f) continue;
            // An empty character is a place to drop a sound on, not a button: a tap on it rightly does nothing.
            if (button.GetComponent<SoundSlotTheme>() is { CurrentSound: null }) continue;
            var centre = button.rectTransform.WorldRect.center;
            var hit = events.Raycast(centre).gameObject;
            if (hit is null || !IsInside(hit.transform, button.transform)) continue; // covered by something else
            found.Add(button.gameObject.Path);
        }
        return found;
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.parent)
            if (ReferenceEquals(at, ancestor)) return true;
        return false;
    }

    private static float Opacity(Transform t)
    {
        float alpha = 1f;
        for (var at = t; at is not null; at = at.parent)
            if (at.gameObject.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
        return alpha;
    }

    /// <summary>
    /// What a player sees, leaving out what moves by itself (positions, sizes, fades in progress): the open
    /// panels, the stage, every visible picture and text, and which sounds play (not the interface's own).
    /// Besides, how far into its clip each of those sounds is, to tell a restart.
    /// </summary>
    private static (string Seen, Dictionary<AudioSource, float> Voices) Look(JourneyRig rig)
    {
        var look = new StringBuilder();
        look.Append(OpenPanels()).Append('|').Append(rig.Stage?.GetHashCode() ?? 0).Append('\n');
        foreach (var graphic in EngineObject.FindObjectsOfType<Graphic>())
        {
            if (!graphic.isActiveAndEnabled || Opacity(graphic.transform) < 0.5f) continue;
            // Decoration changes by itself (bulbs twinkle, clouds drift): it says nothing of a click.
            if (graphic.GetComponentInParent<UIAnimController>() is not null || graphic.GetComponentInParent<Cloud>() is not null) continue;
            look.Append(graphic.gameObject.Path).Append(' ');
            if (graphic is Image image) look.Append(image.sprite?.name);
            if (graphic is Text text) look.Append(text.text);
            look.Append('\n');
        }
        var voices = new Dictionary<AudioSource, float>();
        var sounds = SoundManager.IsAvailable ? SoundManager.Instance : null;
        foreach (var voice in EngineObject.FindObjectsOfType<AudioSource>())
        {
            if (!voice.isPlaying || sounds is not null && (sounds.audioSourceSounds.Contains(voice) || ReferenceEquals(voice, sounds.audioSourceMusic))) continue;
            look.Append(voice.gameObject.Path).Append(" plays\n");
            voices[voice] = voice.time;
        }
        return (look.ToString(), voices);
    }

    /// <summary>True when a sound that played on is now not where <paramref name="seconds"/> more of it would put it: it started again.</summary>
    private static bool Restarted(Dictionary<AudioSource, float> before, Dictionary<AudioSource, float> after, double seconds)
    {
        foreach (var (voice, time) in before)
        {
            if (!after.TryGetValue(voice, out float now) || voice.clip is not { length: > 0f } clip) continue;
            double expected = (time + seconds) % clip.length;
            double off = Math.Abs(now - expected);
            if (Math.Min(off, clip.length - off) > 0.25) return true;
        }
        return false;
    }
}
