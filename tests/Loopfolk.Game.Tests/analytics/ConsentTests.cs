/*
 * Plays the consent flow on a headless host, from the service's first answer to the buttons on the
 * form. A Rig installs the platform services with consent required or not, then its Start creates
 * GDPRManager and steps simulated time so that the manager can react. Error texts and panels are
 * set up between those two calls, because the manager acts as soon as time moves. Tests read the
 * form on screen, the consent status and the ad permissions that follow from it. The restart test
 * gives two rigs one data directory and saves the first one's preferences before the second is
 * built.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Tests.Runtime;
using Loopfolk.Services.Analytics;
using Loopfolk.Services.Consent;

namespace Loopfolk.Game.Tests.Analytics;

public sealed class ConsentTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(bool required, string? dataDir = null)
        {
            Host = new HeadlessHost(dataDir);
            Consent = PlatformServices.Install(Host.Context, new PlatformServiceOptions { ConsentRequired = required }, out _)!.Consent;
            // Attached before a manager exists, so no answer can be given unheard.
            Consent.ChoiceChanged += personalised => Choices.Add(personalised);
            // A button under the form, where its answers are: a tap that reaches it is a tap the form let through.
            var canvas = TestUi.Canvas();
            var below = TestUi.Rect(canvas.transform, "Below", new Vector2(540f, 700f), new Vector2(1080f, 600f));
            below.gameObject.AddComponent<Image>();
            below.gameObject.AddComponent<Button>().onClick.AddListener(() => TapsBelow++);
        }

        public HeadlessHost Host { get; }
        public ConsentInformation Consent { get; }
        public List<bool> Choices { get; } = [];
        public int TapsBelow { get; private set; }

        /// <summary>
        /// One simulated second lets the consent update and the form load come back. The manager is
        /// returned so that a test can tell a form that was loaded from one that is showing.
        /// </summary>
        public GDPRManager Start()
        {
            var manager = GDPRManager.Ensure();
            Host.StepSeconds(1);
            return manager;
        }

        /// <summary>
        /// Taps the centre of the button's rectangle instead of invoking its handler, so whatever
        /// lies on top can take the tap as it would for a player. The form must be showing: a
        /// missing button throws with its name.
        /// </summary>
        public void Click(string name)
        {
            var target = UiQuery.Find("ConsentForm/Card/" + name) ?? throw new InvalidOperationException($"No {name} on screen.");
            Host.Tap(((RectTransform)target.transform).WorldRect.center);
            Host.StepSeconds(0.5);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Outside_the_consent_regions_no_form_is_loaded_or_shown_and_ads_may_be_requested_at_once()
    {
        using var rig = new Rig(required: false);
        Assert.False(rig.Consent.CanRequestAds); // not before the update has come back

        var manager = rig.Start();

        Assert.Null(ConsentForm.Showing);
        // Null here means the form was not even loaded. After an answer the same field is set
        // while nothing shows.
        Assert.Null(manager._consentForm);
        Assert.Equal(ConsentStatus.NotRequired, rig.Consent.Status);
        Assert.True(rig.Consent.CanRequestAds);
        Assert.False(rig.Consent.NonPersonalisedAds);
    }

    [Theory]
    [InlineData("BtnConsent", true)]
    [InlineData("BtnDoNotConsent", false)]
    public void Where_consent_is_required_the_form_shows_once_its_answer_is_kept_and_the_next_start_does_not_ask_again(string answer, bool personalised)
    {
        // Each answer gets its own directory, or the second case would start with the first one's
        // choice. The finally block removes it even when an assertion fails.
        string dataDir = Directory.CreateTempSubdirectory("loopfolk-consent-").FullName;
        try
        {
            // A block, not a using declaration, so the first host is disposed before the next one
            // opens the same directory.
            using (var rig = new Rig(required: true, dataDir))
            {
                var manager = rig.Start();
                Assert.NotNull(ConsentForm.Showing);
                Assert.Equal(ConsentStatus.Required, rig.Consent.Status);
                Assert.False(rig.Consent.CanRequestAds);
                Assert.False(Loopfolk.Game.Ads.AdsManager.ConsentAllowsAds(rig.Host.Context)); // no full-screen ad before the answer
                Assert.True(rig.Consent.NonPersonalisedAds); // nothing personal before an answer
                rig.Host.Tap(new Vector2(540f, 1700f)); // above the card, on the shade
                rig.Host.Tap(new Vector2(540f, 450f)); // below the card, on the shade
                rig.Host.Step();
                Assert.Equal(0, rig.TapsBelow);

                rig.Click(answer);
                // Leaves time for the second load of the form, which the checks below expect to
                // find done.
                rig.Host.StepSeconds(2);

                Assert.Null(ConsentForm.Showing); // loaded again, not shown: consent is no longer required
                Assert.NotNull(manager._consentForm);
                // A list of one shows that the change was announced once, with the answer given.
                Assert.Equal([personalised], rig.Choices);
                Assert.Equal(ConsentStatus.Obtained, rig.Consent.Status);
                Assert.True(rig.Consent.CanRequestAds);
                Assert.True(Loopfolk.Game.Ads.AdsManager.ConsentAllowsAds(rig.Host.Context)); // a "no" is an answer too
                Assert.Equal(!personalised, rig.Consent.NonPersonalisedAds);
                Assert.Equal(0, rig.TapsBelow);
                rig.Host.Preferences.Save();
            }

            using var next = new Rig(required: true, dataDir);
            next.Start();
            Assert.Null(ConsentForm.Showing);
            Assert.Equal(ConsentStatus.Obtained, next.Consent.Status);
            // The stored choice itself must come back, not just the status: after BtnDoNotConsent
            // this is false and NonPersonalisedAds is true.
            Assert.Equal(personalised, next.Consent.PersonalisedAdsChoice);
            Assert.Equal(!personalised, next.Consent.NonPersonalisedAds);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Counts the back presses that get through to a panel, so the test can tell a blocked key from
    /// a delivered one.
    /// </summary>
    private sealed class BackCounter : Torvi.Runtime.TorviPanel
    {
        public int Backs;

        public override bool OnBack()
        {
            Backs++;
            return true;
        }
    }

    [Fact]
    public void Escape_moves_nothing_behind_the_form_until_it_is_answered()
    {
        using var rig = new Rig(required: true);
        new GameObject("BackNavigator").AddComponent<Loopfolk.Game.Screens.BackNavigator>();
        var panel = TestUi.Canvas().gameObject.AddComponent<BackCounter>();
        // Shown before the manager starts, so the panel is already open when the form comes up
        // over it.
        panel.Show();
        rig.Start();

        rig.Host.PressKey(InputKey.Escape);
        rig.Host.Step();
        Assert.Equal(0, panel.Backs);
        Assert.NotNull(ConsentForm.Showing);

        // The same key must reach the panel once the form is gone. This shows that the zero above
        // came from the form and not from a panel that never hears Escape.
        rig.Click("BtnConsent");
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.Step();
        Assert.Equal(1, panel.Backs);
    }

    /// <summary>
    /// A null in the first column leaves the key out of the file, and a null in the second leaves
    /// the option unset. With both null, consent is not required.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(true, null, true)] // the remote file says so
    [InlineData(true, false, false)] // the command line wins
    [InlineData(null, true, true)]
    public void Whether_consent_is_required_comes_from_the_command_line_else_the_remote_file(bool? fromFile, bool? fromOption, bool required)
    {
        using var host = new HeadlessHost();
        // The words are written out because a C# bool prints as "True", which is not valid JSON.
        // For true the text is {"consent_required": true}.
        string json = fromFile is bool b ? $"{{\"consent_required\": {(b ? "true" : "false")}}}" : "{}";
        var server = Loopfolk.Services.RemoteConfig.RemoteConfigServer.FromJson(json, "remote-config.json", host.Context.Log);

        var services = PlatformServices.Install(host.Context, new PlatformServiceOptions { Server = server, ConsentRequired = fromOption }, out _)!;

        // Read without stepping the host, so the rule must hold as soon as the services are
        // installed.
        Assert.Equal(required, services.Consent.Required);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("form")]
    public void A_consent_error_is_logged_and_the_game_goes_on_without_the_form(string failing)
    {
        // Consent is required here, so a missing form can only come from the error. The error text
        // is set before Start, which sends the request.
        using var rig = new Rig(required: true);
        if (failing == "update") rig.Consent.UpdateError = "The consent service cannot be reached.";
        else rig.Consent.FormLoadError = "The consent form cannot be loaded.";

        rig.Start();

        Assert.Null(ConsentForm.Showing);
        // Single fails on a second error as well as on none, and hands back the one entry for the
        // checks below.
        var error = Assert.Single(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(GDPRManager.Area, error.Area);
        Assert.Equal(failing == "update" ? "The consent service cannot be reached." : "The consent form cannot be loaded.", error.Message);
    }
}
