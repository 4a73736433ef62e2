using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;

namespace Loopfolk.Game.Tests.Screens;

public sealed class IntroFlowTests
{
    /// <summary>From the intro's show to the end of its hint animation: 0.25 s, two pops and pulses of 0.4 s each, then a 0.5 s move.</summary>
    private const double HintsSeconds = 1.6;

    private static float[] PageXs(PanelIntoManage intro) => [.. intro._lstStep.Select(p => p.anchoredPosition.X)];

    private static Vector2 At(Component c) => ((RectTransform)c.transform).anchoredPosition;

    /// <summary>Taps a topic, then continue, and lets the preference buttons fly in.</summary>
    private static void ToPreferences(IntroRig rig)
    {
        rig.Host.Tap(IntroRig.Topic0);
        rig.Host.Tap(IntroRig.Continue);
        rig.Host.StepSeconds(PanelIntoManage.SlideSeconds + IntroRig.FlySeconds + 0.05);
    }

    [Fact]
    public void The_hints_pop_in_one_after_the_other_after_a_quarter_second_then_the_topics_and_continue_come_while_the_hints_move_up()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        var once = intro._tapOnce!;
        var two = intro._tapTwo!;

        rig.Host.StepSeconds(0.2);
        Assert.False(once.gameObject.activeSelf);
        rig.Host.StepSeconds(0.1); // 0.3 s: the first hint is popping
        Assert.True(once.gameObject.activeSelf);
        Assert.False(two.gameObject.activeSelf);
        rig.Host.StepSeconds(0.4); // its pop and its pulse are over: the second hint pops
        Assert.True(two.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, intro._areaBtn!.transform.localScale);

        rig.Host.StepSeconds(HintsSeconds - 0.7);
        Assert.Equal(Vector3.One, intro._areaBtn.transform.localScale);
        Assert.Equal(IntroRig.Continue, At(intro._btnContinue!));
        Assert.Equal(new Vector2(0, 773), At(once));
        Assert.Equal(new Vector2(0, 656), At(two));
        Assert.False(intro._btnContinue!.interactable); // available only after a topic tap
    }

    [Fact]
    public void One_topic_tap_opens_continue_and_continue_slides_to_the_next_page_where_the_preference_buttons_fly_in()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);
        var proceed = intro._btnContinue!;

        rig.Host.Tap(IntroRig.Continue); // not yet in action
        rig.Host.StepSeconds(0.5);
        Assert.Equal([0f, 1080f, 2160f], PageXs(intro));

        rig.Host.Tap(IntroRig.Topic0);
        Assert.True(proceed.interactable);
        Assert.Same(rig.OpenSprite, proceed.GetComponent<Image>()!.sprite);
        Assert.True(intro._lstBtnStepContinue[0]._lstGbLike[1].activeSelf);
        Assert.Equal([0f, 1080f, 2160f], PageXs(intro)); // a topic tap never leaves the page

        rig.Host.Tap(IntroRig.Continue);
        rig.Host.StepSeconds(PanelIntoManage.SlideSeconds / 2);
        var halfway = PageXs(intro); // linear: both pages halfway
        Assert.InRange(halfway[0], -600f, -480f);
        Assert.InRange(halfway[1], 480f, 600f);
        Assert.False(intro._lstbtnPreferDescirp[0].gameObject.activeSelf); // they wait for the page
        rig.Host.StepSeconds(PanelIntoManage.SlideSeconds / 2 + 0.02);
        Assert.Equal([-1080f, 0f, 2160f], PageXs(intro));
        Assert.Equal(1, intro.CurrentPage);

        rig.Host.StepSeconds(IntroRig.FlySeconds + 0.02);
        Assert.All(intro._lstbtnPreferDescirp.Append(intro._btnPreferDescirp!), b =>
        {
            Assert.True(b.gameObject.activeSelf);
            Assert.Equal(b.GetComponent<HieuUngChuyenMan>()!.onScreenPosition, At(b));
        });
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, false, true)] // a third tap only plays the button sound
    [InlineData(5, false, true)]
    public void Each_tap_raises_the_topic_mark_until_the_stronger_mark_and_then_stays(int taps, bool mark, bool stronger)
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);
        var topic = intro._lstBtnStepContinue[0];

        for (int i = 0; i < taps; i++)
        {
            rig.StopButtonSounds();
            rig.Host.Tap(IntroRig.Topic0);
            Assert.True(rig.ButtonSoundPlays);
            rig.Host.StepSeconds(0.5);
        }

        Assert.True(topic._lstGbLike[0].activeSelf); // the unmarked look is left alone
        Assert.Equal((mark, stronger), (topic._lstGbLike[1].activeSelf, topic._lstGbLike[2].activeSelf));
        Assert.Equal(Vector3.One, topic._lstGbLike[2].transform.localScale);
        Assert.False(intro._lstBtnStepContinue[1]._lstGbLike[1].activeSelf); // the other topic keeps no mark
        Assert.Equal(0, intro.CurrentPage);
    }

    [Fact]
    public void The_stronger_mark_pops_to_1_15_and_back_when_it_appears()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);
        var stronger = intro._lstBtnStepContinue[0]._lstGbLike[2].transform;
        rig.Host.Tap(IntroRig.Topic0);
        rig.Host.StepSeconds(0.5);

        rig.Host.Tap(IntroRig.Topic0);
        rig.Host.StepSeconds(0.18);
        Assert.InRange(stronger.localScale.X, 1.1f, 1.15f);
        rig.Host.StepSeconds(0.25);
        Assert.Equal(1f, stronger.localScale.X, 3);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)] // the last page: nothing moves and the follow-up never runs
    [InlineData(7, false)]
    public void ChangeStep_slides_to_the_next_page_and_then_runs_its_follow_up_except_from_the_last_page(int from, bool slides)
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        for (int p = 0; p < IntroRig.Pages; p++) intro._lstStep[p].anchoredPosition = new Vector2(p == Math.Min(from, 2) ? 0 : 1080, 0);
        var before = PageXs(intro);
        int runs = 0;

        intro.ChangeStep(from, () => runs++);
        rig.Host.StepSeconds(PanelIntoManage.SlideSeconds - 0.05);
        Assert.Equal(0, runs); // only once the incoming page has arrived
        rig.Host.StepSeconds(1);

        if (slides)
        {
            Assert.Equal((-1080f, 0f), (intro._lstStep[from].anchoredPosition.X, intro._lstStep[from + 1].anchoredPosition.X));
            Assert.Equal(1, runs);
        }
        else
        {
            Assert.Equal(before, PageXs(intro));
            Assert.Equal(0, runs);
        }
    }

    [Fact]
    public void The_further_page_buttons_from_the_last_page_only_play_the_button_sound()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);
        for (int p = 0; p < IntroRig.Pages; p++) intro._lstStep[p].anchoredPosition = new Vector2((p - 2) * 1080, 0);

        foreach (var at in new[] { IntroRig.Prefer0, IntroRig.Prefer1 }) // Born0, BtnPreferBorn
        {
            rig.StopButtonSounds();
            rig.Host.Tap(at);
            Assert.True(rig.ButtonSoundPlays);
        }
        rig.Host.StepSeconds(1);

        Assert.Equal([-2160f, -1080f, 0f], PageXs(intro));
        Assert.All(intro._lstbtnPreferDescirp, b => Assert.False(b.gameObject.activeSelf));
    }

    [Fact]
    public void The_skip_leads_on_like_continue_without_a_topic_tap()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);

        rig.Host.Tap(IntroRig.LetGo);
        rig.Host.StepSeconds(PanelIntoManage.SlideSeconds + IntroRig.FlySeconds + 0.05);

        Assert.Equal(1, intro.CurrentPage);
        Assert.All(intro._lstbtnPreferDescirp, b => Assert.Equal(b.GetComponent<HieuUngChuyenMan>()!.onScreenPosition, At(b)));
    }

    [Fact]
    public void A_second_continue_tap_while_the_pages_slide_does_not_fly_the_buttons_in_again()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);
        rig.Host.Tap(IntroRig.Topic0);
        rig.Host.Tap(IntroRig.Continue);
        rig.Host.StepSeconds(0.08);
        rig.Host.Tap(IntroRig.Continue - new Vector2(330, 0)); // 0.12 s into the slide, where the button has moved to

        // 0.6 s after the first tap its entrance (slide 0.35 s, flight 0.2 s, a frame to start each) is over;
        // an entrance begun by the second tap would still be on its way up.
        rig.Host.StepSeconds(0.49);
        Assert.Equal(IntroRig.Prefer0, At(intro._lstbtnPreferDescirp[0]));
    }

    [Fact]
    public void A_preference_pick_flies_the_buttons_out_then_opens_the_demo_once_and_hides_the_intro()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);
        ToPreferences(rig);
        var demo = Torvi.Runtime.TorviPanel.GetPanel<PanelDemoManage>()!;
        var demoFades = new FadeWatch(rig.Host, demo);

        rig.Host.Tap(IntroRig.Prefer0);
        rig.Host.StepSeconds(0.1);
        intro._lstbtnPreferDescirp[1].onClick.Invoke(); // a second pick while the buttons fly out
        Assert.False(demo.IsOpen);
        rig.Host.StepSeconds(IntroRig.FlySeconds + 0.5);

        // The last button flies with both effects on and so completes twice; the demo still shows once.
        Assert.Equal(1, demoFades.Count);
        Assert.True(demo.IsShowing);
        Assert.False(intro.IsOpen);
        Assert.Equal(0f, intro.canvasGroup!.alpha);
        Assert.All(intro._lstbtnPreferDescirp.Append(intro._btnPreferDescirp!),
            b => Assert.Equal(b.GetComponent<HieuUngChuyenMan>()!.offScreenPosition, At(b)));
        Assert.False(PanelIntoManage.IsIntroDone); // only home completes the intro
    }

    [Fact]
    public void Escape_is_swallowed_on_the_first_page_and_steps_back_one_page_later()
    {
        using var rig = new IntroRig();
        var intro = rig.ShowIntro();
        rig.Host.StepSeconds(HintsSeconds);

        rig.Host.PressKey(InputKey.Escape);
        rig.Host.StepSeconds(0.5);
        Assert.True(intro.IsOpen);
        Assert.Equal([0f, 1080f, 2160f], PageXs(intro));

        ToPreferences(rig);
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.StepSeconds(0.5);
        Assert.Equal([0f, 1080f, 2160f], PageXs(intro));
        Assert.True(intro.IsOpen);

        rig.Host.Tap(IntroRig.Continue); // the topic taps are kept: on again, and the buttons fly in again
        rig.Host.StepSeconds(PanelIntoManage.SlideSeconds + IntroRig.FlySeconds + 0.05);
        Assert.Equal(1, intro.CurrentPage);
        Assert.Equal(IntroRig.Prefer0, At(intro._lstbtnPreferDescirp[0]));
    }
}
