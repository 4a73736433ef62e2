/*
 * Tests the home screen as a player meets it: tapping cards, the card pulse, the settings button,
 * the unlocked pictures, music, native views and Escape. Each test builds a HomeRig, which returns
 * with the screen already shown for 0.2 s, and acts by taps, key presses or direct Show and Hide
 * calls. Results are read from the panels, the game manager, the log and the recorded ad offers.
 * Pulse timings count from the latest show, so the rig's 0.2 s belongs in every sum that starts
 * from a new rig.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

public sealed class HomePanelTests
{
    private const float PulseTop = 1.1f;

    [Fact]
    public void Two_quick_taps_on_two_cards_start_only_the_first_and_the_cards_stay_off_until_the_next_show()
    {
        using var rig = new HomeRig();

        rig.Host.Tap(HomeRig.CardCentre(4));
        rig.Host.Tap(HomeRig.CardCentre(7));
        rig.Host.StepSeconds(0.2);

        // Had the second tap counted, the index, the saved key and the stage would belong to card
        // 7, or there would be two reports.
        Assert.Equal(4, rig.Manager.CurrentIndexTheme);
        Assert.Equal(4, PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, -1));
        Assert.StartsWith("Stage4", GameManager.CurrentThemes!.gameObject.name);
        Assert.Single(rig.ThemeChoices());
        Assert.True(rig.ClickPlayed);
        Assert.False(rig.Home.IsOpen);
        Assert.True(rig.Game.IsOpen);
        // The cards are not rearmed by time, as the settings button is; only the Show below turns
        // them on again.
        Assert.All(rig.Home._listeBtnBopli, b => Assert.False(b.interactable));

        rig.Home.Show();

        Assert.All(rig.Home._listeBtnBopli, b => Assert.True(b.interactable));
    }

    /// <summary>
    /// The card's position picks both the stage and the reported id, so the order of the cards and
    /// that of the theme ids have to stay in step.
    /// </summary>
    [Theory]
    [InlineData(0, "tentra_game")]
    [InlineData(2, "3D")]
    [InlineData(5, "prismo_horror")]
    [InlineData(8, "chrismax")]
    public void A_card_starts_its_own_theme_and_reports_the_theme_id(int card, string themeId)
    {
        using var rig = new HomeRig();

        rig.Host.Tap(HomeRig.CardCentre(card));

        Assert.Equal(card, rig.Manager.CurrentIndexTheme);
        string report = Assert.Single(rig.ThemeChoices());
        Assert.Contains(HomePanel.ModeTheme, report);
        Assert.Contains(themeId, report);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_is_offered_at_exit_with_capping_only_once_the_tutorial_is_done(bool tutorialDone)
    {
        using var rig = new HomeRig(tutorialDone);

        rig.Host.Tap(HomeRig.CardCentre(1));

        // False is the ignoreInterval flag: the offer does not ask to skip the interval between
        // ads. Before the tutorial is done no offer is made at all.
        List<(string, bool)> expected = tutorialDone ? [("exit", false)] : [];
        Assert.Equal(expected, rig.AdRequests);
        Assert.Equal(1, rig.Manager.CurrentIndexTheme); // the theme starts either way, at once
    }

    [Fact]
    public void One_card_pulses_at_a_time_in_card_order_to_1_1_and_back_wrapping_after_the_last()
    {
        using var rig = new HomeRig(); // home has been showing for 0.2 s
        var turns = new List<int>();
        var peaks = new float[HomeRig.Cards];

        // A pulse takes about 2 s, one up and one down, so nine cards need about 18 s. 19 s cover
        // the full round and the start of card 0's second turn.
        for (int frame = 0; frame < 19 * 60; frame++)
        {
            rig.Host.Step();
            var moving = Enumerable.Range(0, HomeRig.Cards).Where(i => rig.Scale(i) != 1f).ToList();
            Assert.True(moving.Count <= 1, $"frame {frame}: cards {string.Join(", ", moving)} off scale 1 together");
            // Between two turns no card is off scale 1, so such frames are skipped; a turn is
            // noted only when the moving card changes.
            if (moving is [int card])
            {
                if (turns.Count == 0 || turns[^1] != card) turns.Add(card);
                peaks[card] = MathF.Max(peaks[card], rig.Scale(card));
            }
        }

        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 0], turns);
        // Frames need not fall exactly on the top of a pulse, hence the tolerance of 0.01.
        Assert.All(peaks, p => Assert.Equal(PulseTop, p, 0.01f));

        rig.Host.Time.timeScale = 0f; // the pulse runs on game time
        // The loop ended inside card 0's second pulse, so its scale would change within this half
        // second if game time did not hold it.
        float held = rig.Scale(0);
        rig.Host.StepSeconds(0.5);
        Assert.Equal(held, rig.Scale(0));
    }

    [Fact]
    public void Hiding_mid_pulse_leaves_the_card_at_its_scale_until_its_own_turn_after_the_next_show()
    {
        using var rig = new HomeRig();
        rig.Host.StepSeconds(2.3); // 2.5 s after the show: card 1 is half way up

        rig.Home.Hide(false);
        float stuck = rig.Scale(1);
        // A rise of 0.1 over 1 s puts the card near 1.045 after 0.45 s; the range allows 0.1 s
        // either way.
        Assert.InRange(stuck, 1.035f, 1.055f); // linear: about 0.45 s into the second card's rise
        rig.Host.StepSeconds(3);
        Assert.Equal(stuck, rig.Scale(1));
        // The cards after it still stand at exactly 1, so the hide stopped the whole round and not
        // just the current pulse.
        Assert.All(Enumerable.Range(2, HomeRig.Cards - 2), i => Assert.Equal(1f, rig.Scale(i)));

        rig.Home.Show();
        rig.Host.StepSeconds(1.5);
        Assert.True(rig.Scale(0) > 1f); // the pulse starts again at card 0
        // Showing does not reset the scales: card 1 keeps its leftover size until the round
        // reaches it.
        Assert.Equal(stuck, rig.Scale(1));
        rig.Host.StepSeconds(1.0); // card 1's turn: from where it stuck up to 1.1
        Assert.True(rig.Scale(1) > stuck);
        // 4.5 s after the show card 1's turn is over, and its way down ends at exactly 1, which
        // clears the leftover.
        rig.Host.StepSeconds(2.0);
        Assert.Equal(1f, rig.Scale(1));
    }

    [Fact]
    public void A_show_over_a_running_pulse_restarts_it_so_one_hide_still_stops_every_card()
    {
        using var rig = new HomeRig(); // the game manager has shown home once already
        rig.Host.StepSeconds(0.5);

        // If this second show left the first pulse running beside the new one, the hide below
        // would stop only one of them and the other would go on changing scales.
        rig.Home.Show();
        rig.Host.StepSeconds(1.3);
        rig.Home.Hide(false);
        var held = Enumerable.Range(0, HomeRig.Cards).Select(rig.Scale).ToList();
        rig.Host.StepSeconds(4);

        Assert.Equal(held, Enumerable.Range(0, HomeRig.Cards).Select(rig.Scale));
    }

    [Fact]
    public void Settings_opens_over_home_and_its_button_rearms_after_half_a_second_of_real_time()
    {
        using var rig = new HomeRig();
        var settings = rig.Home._btnSettings!;

        rig.Host.Tap(HomeRig.SettingsCentre);

        Assert.True(rig.Settings.IsOpen);
        Assert.True(rig.Home.IsOpen);
        Assert.True(rig.ClickPlayed);
        Assert.False(settings.interactable);
        rig.Host.Time.timeScale = 0f; // as under an ad: game time stands still, real time runs
        // 0.4 s is short of the half second, and the next 0.15 s bring it to 0.55 s.
        rig.Host.StepSeconds(0.4);
        Assert.False(settings.interactable);
        rig.Host.StepSeconds(0.15);
        Assert.True(settings.interactable);
    }

    /// <summary>
    /// Null leaves the key unset. Only the value 1 unlocks: the last case shows that 2 counts as
    /// locked, just as 0 does. The two keys work independently.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(1, null)]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Unlock_mode_keys_give_cards_1_and_2_their_unlocked_pictures(int? mode1, int? mode2)
    {
        using var rig = new HomeRig();
        // The rig has already shown home once, so it is hidden here and shown again after the keys
        // are written.
        rig.Home.Hide(false);
        if (mode1 is { } m1) PlayerPrefs.SetInt("UnlockMode1", m1);
        if (mode2 is { } m2) PlayerPrefs.SetInt("UnlockMode2", m2);

        rig.Home.Show(); // the keys are read at every show

        Assert.Same(mode1 == 1 ? rig.UnlockSprites[0] : rig.CardSprites[1], Picture(rig, 1));
        Assert.Same(mode2 == 1 ? rig.UnlockSprites[1] : rig.CardSprites[2], Picture(rig, 2));
        Assert.Same(rig.CardSprites[0], Picture(rig, 0));
        Assert.Same(rig.CardSprites[3], Picture(rig, 3));
    }

    [Fact]
    public void Showing_starts_the_music_and_the_native_views_and_hiding_puts_the_views_away()
    {
        using var rig = new HomeRig();
        rig.Home.Hide(false);
        // Hiding home is not relied on to end the music, so it is stopped by hand; otherwise it
        // could still be playing from the first show.
        rig.Sound.StopMusic();
        rig.Host.StepSeconds(0.6);
        Assert.False(rig.NativeView.activeSelf);
        Assert.False(rig.Music.isPlaying);

        rig.Home.Show();

        Assert.True(rig.Music.isPlaying);
        Assert.True(rig.NativeView.activeSelf);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Escape_on_the_home_screen_does_nothing_and_goes_no_further()
    {
        using var rig = new HomeRig();
        var below = new GameObject("Below", TorviPanel.parent).AddComponent<BackProbe>();
        // Index 0 draws the probe beneath home, so it would be next in line if home let the back
        // request through.
        below.transform.SetSiblingIndex(0);
        below.Show();
        rig.Host.StepSeconds(0.2);

        rig.Host.PressKey(InputKey.Escape);
        rig.Host.StepSeconds(0.3);

        Assert.Equal(0, below.Backs);
        Assert.True(rig.Home.IsOpen);
        Assert.True(rig.Home.IsShowing);
        Assert.False(rig.Host.Context.Application.quitRequested);
    }

    /// <summary>
    /// Reads the sprite from the button's target graphic, the image the rig gave each card.
    /// </summary>
    private static Engine.Rendering.Sprite? Picture(HomeRig rig, int card)
        => ((Engine.UI.Image)rig.Home._listeBtnBopli[card].targetGraphic!).sprite;

    /// <summary>An open panel drawn under the home screen that counts the back requests it gets.</summary>
    private sealed class BackProbe : TorviPanel
    {
        public int Backs { get; private set; }

        /// <summary>
        /// Returning true reports the request as handled.
        /// </summary>
        public override bool OnBack()
        {
            Backs++;
            return true;
        }
    }
}
