using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Engagement;
using Loopfolk.Game.Player;
using Loopfolk.Services;
using static Loopfolk.Game.Tests.Engagement.EngagementRig;

namespace Loopfolk.Game.Tests.Engagement;

public sealed class RatingPanelTests
{
    /// <summary>
    /// Rate pressed with the stars as a tap left them (none: all five from Show): five stars ask for the
    /// review at once, and the prompt begins to close 0.5 + 0.1 × position + 0.15 s after the press.
    /// </summary>
    [Theory]
    [InlineData(-1, true, 1.15)] // position 5 from Show
    [InlineData(4, true, 1.05)]
    [InlineData(3, false, 0.95)] // four stars: no review
    [InlineData(2, false, 0.85)]
    public void Rate_asks_for_the_review_only_for_five_stars_and_closes_after_its_pause(int star, bool review, double closesAfter)
    {
        using var rig = new EngagementRig();
        double? closedAt = null;
        rig.ShowRatings(() => closedAt = rig.Host.Time.timeAsDouble);
        if (star >= 0)
        {
            rig.Host.Tap(StarCentre(star));
            rig.Host.StepSeconds(0.5); // the stars light one by one, then rate takes taps again
        }

        rig.Host.Tap(RateCentre);
        double pressedAt = rig.Host.Time.timeAsDouble;
        Assert.Equal(review ? 1 : 0, rig.Review.Requests);

        rig.Host.StepSeconds(closesAfter - 0.05);
        Assert.Null(closedAt);
        rig.Host.StepSeconds(0.1);
        Assert.NotNull(closedAt);
        Assert.InRange(closedAt!.Value - pressedAt, closesAfter - 0.02, closesAfter + 0.02);
        rig.Host.StepSeconds(0.6); // the swing out, then the fade
        Assert.False(rig.Ratings.IsOpen);
        Assert.Equal(0f, rig.Ratings.canvasGroup!.alpha);
        Assert.Equal(review ? 1 : 0, rig.Review.Requests);
    }

    [Fact]
    public void A_star_lights_the_stars_up_to_it_one_every_tenth_of_a_second_and_rate_waits_for_them()
    {
        using var rig = new EngagementRig();
        rig.ShowRatings();
        Assert.Equal("ggggg", rig.Stars());

        rig.Host.Tap(StarCentre(1));
        // The tap's frame sets the first star; each 0.1 s sets the next.
        Assert.False(rig.Ratings.btnRate!.interactable);
        rig.Host.StepSeconds(0.25);
        Assert.Equal("ggsgg", rig.Stars()); // the third is set; the fourth and fifth still wait their turn
        rig.Host.StepSeconds(0.2);
        Assert.Equal("ggsss", rig.Stars());
        Assert.True(rig.Ratings.btnRate.interactable);

        rig.Host.Tap(StarCentre(3));
        rig.Host.StepSeconds(0.45);
        Assert.Equal("ggggs", rig.Stars());

        rig.Ratings.Show(null); // a new showing lights them all again
        Assert.Equal("ggggg", rig.Stars());
        Assert.Equal(5, rig.Ratings.rateCount);
    }

    [Fact]
    public void Its_close_action_runs_once_per_showing_however_often_it_is_hidden()
    {
        using var rig = new EngagementRig();
        int closes = 0;
        rig.Ratings.Hide(false); // never shown: nothing
        rig.Host.StepSeconds(0.3);
        Assert.Equal(0f, rig.Ratings.canvasGroup!.alpha); // and no flash

        rig.ShowRatings(() => closes++);
        rig.Host.Tap(RateCentre); // starts the review and the pause
        rig.Host.StepSeconds(0.2);
        rig.Host.Tap(CloseCentre); // closes during the pause
        Assert.Equal(1, closes);
        rig.Host.Tap(CloseCentre); // pressed again during the swing out
        rig.Ratings.Hide(false);
        rig.Host.StepSeconds(2); // the pause ends and hides once more
        Assert.Equal(1, closes);
        Assert.False(rig.Ratings.IsOpen);

        // The card swings out to a 10° tilt and back upright on the next showing, its scale rung back to rest.
        var card = rig.Ratings._panel!;
        Assert.Equal(10f, card.localEulerAngles.Z, 3);
        Assert.Equal(Vector3.One, card.localScale);
        rig.ShowRatings(() => closes++);
        rig.Host.StepSeconds(0.3);
        Assert.Equal(0f, card.localEulerAngles.Z, 3);
        Assert.Equal(Vector3.One, card.localScale);
        rig.Host.PressKey(InputKey.Escape); // no back navigator here: the panel answers as its close button does
        Assert.Equal(1, closes);
        rig.Ratings.OnBack();
        Assert.Equal(2, closes);
    }

    [Fact]
    public void The_swings_run_on_real_time_while_the_game_is_paused()
    {
        using var rig = new EngagementRig();
        rig.Host.Time.timeScale = 0f;
        rig.Ratings.Show(null);
        rig.Host.StepSeconds(0.1);
        var card = rig.Ratings._panel!;
        Assert.NotEqual(10f, card.localEulerAngles.Z);
        Assert.NotEqual(Vector3.One, card.localScale);
        rig.Host.StepSeconds(0.4);
        Assert.Equal(0f, card.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Count_rate_lets_the_prompt_open_on_its_third_count_and_showing_it_clears_that()
    {
        using var rig = new EngagementRig();
        var seen = new List<(int, bool)>();
        for (int i = 0; i < 4; i++)
        {
            PanelRatings.SetCanOpenPanelRating();
            seen.Add((PlayerPrefs.GetInt(PanelRatings.KeyCountRate, -1), UserData.CanOpenPanelRating));
        }
        Assert.Equal([(1, false), (2, false), (3, true), (4, true)], seen);

        rig.ShowRatings();
        Assert.False(UserData.CanOpenPanelRating);
        Assert.Equal(0, PlayerPrefs.GetInt(Loopfolk.Game.Player.VariablesDefine.playerpref_player_can_open_panel_rating, -1));
        PanelRatings.SetCanOpenPanelRating();
        Assert.False(UserData.CanOpenPanelRating); // only the third count opens it
    }

    /// <summary>
    /// The review: a failed request or a failed launch opens the store page (on a desktop a toast and the
    /// address in the log), a launched flow opens nothing more; the token is cleared once the flow is over.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, true)]  // a desktop: no review flow
    [InlineData(true, false, 1, true)]
    [InlineData(true, true, 1, false)]
    public void The_review_falls_back_to_the_store_page_when_the_flow_cannot_run(bool flowAvailable, bool launchSucceeds, int launches, bool storePage)
    {
        using var rig = new EngagementRig();
        rig.Review.FlowAvailable = flowAvailable;
        rig.Review.LaunchSucceeds = launchSucceeds;
        var client = rig.Ratings._reviewClient!;

        client.StartRequestReview();
        rig.Host.StepSeconds(ReviewSeconds + 0.05);
        Assert.Equal(flowAvailable, client.playReviewInfo is not null); // held while the flow runs
        rig.Host.StepSeconds(ReviewSeconds + 0.1);

        Assert.Null(client.playReviewInfo);
        Assert.Equal(1, rig.Review.Requests);
        Assert.Equal(launches, rig.Review.Launches);
        string url = "market://details?id=" + rig.Host.Context.Application.identifier;
        Assert.Equal(storePage ? [url] : [], DeviceBridge.Of(rig.Host.Context).Requests);
        Assert.Equal(storePage, rig.Host.Log.Entries.Any(e => e.Message.Contains(url, StringComparison.Ordinal)));
        Assert.Equal(storePage ? ReviewClient.StorePageToast : null, Toast.Current?.GetComponentInChildren<Loopfolk.Engine.UI.Text>()?.text);
    }
}
