/*
 * Plays the ad interlude scene inside a real game host, with a scripted ads service in place of a
 * live one, and checks timing, credits, statistics, dialogs and log lines. A test opens an
 * Interlude, raises service callbacks by hand and steps the host, because a callback takes effect
 * only on a later frame. Most times are measured as game time since the scene was opened, or
 * between two such readings. The host, the installed service, the emulated device and the game
 * clock are reached through statics, so the constructor sets them up before it loads the scene.
 */
using SunsideDock.Game.Core;
using SunsideDock.Game.Ads;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Tests.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Ads;

public sealed class AdInterludeTests
{
    /// <summary>
    /// One step at 60 steps a second, the same rate RunToResults and RunFor use to turn seconds
    /// into steps. Time checks allow two or three of these as slack, about 0.03 to 0.05 s.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Every value is different, so a recorded service call shows which platform's identifier and
    /// which kind of ad was chosen.
    /// </summary>
    private static readonly AdSettings Ids = new()
    {
        AndroidAppId = "app-android",
        IosAppId = "app-ios",
        AndroidInterstitialUnitId = "android-interstitial",
        AndroidRewardedVideoUnitId = "android-video",
        IosInterstitialUnitId = "ios-interstitial",
        IosRewardedVideoUnitId = "ios-video",
    };

    /// <summary>The real game up to scene 0, then the ad interlude on the given platform with a scripted service.</summary>
    private sealed class Interlude : IDisposable
    {
        public readonly GameHost Game;
        public readonly FakeAdsService Service = new();
        public double Opened;

        /// <summary>
        /// A null argument leaves that choice as the scene or the host has it: video null keeps the
        /// scene's own threshold, won null keeps the current level. With ids false the manager
        /// keeps the settings the scene was built with.
        /// </summary>
        public Interlude(DevicePlatform platform, bool? video, Action<AdManager>? design, bool ids, bool broken, bool? won = null)
        {
            Service.Broken = broken;
            // The changes are made inside the scene's build function, so they apply again whenever
            // Open loads the scene a second time, and they are in place before a test can step it.
            var catalog = GameHost.InstantExits((AdScene.Number, s =>
            {
                AdScene.Build(s);
                var manager = s.Root.GetComponentInChildren<AdManager>(includeInactive: true)!;
                if (ids) manager.Settings = Ids;
                // A draw is 0 to 100: a threshold of 100 never picks a video, one below 0 always does.
                if (video is bool v) manager.VideoDrawAbove = v ? -1f : 100f;
                // Runs last, so a test's own change wins over the settings made above.
                design?.Invoke(manager);
            }));
            Game = new GameHost(catalog: catalog);
            AdsProvider.Install(Service);
            Device.Emulate(platform);
            // Must be set before Open, since the panel's text depends on it and tests read that
            // text straight after opening.
            if (won is bool w) Game.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 1 }) { Success = w };
            Open();
        }

        /// <summary>Loads the interlude (again); <see cref="Opened"/> is the game time its scene was built at.</summary>
        public void Open()
        {
            // Read before Load, so any game time that passes during the load counts towards
            // Elapsed.
            Opened = GameTime.Time;
            Game.Load(AdScene.Number);
        }

        /// <summary>
        /// Looked up at each call rather than stored, so after a second Open it gives the new
        /// scene's manager.
        /// </summary>
        public AdManager Manager => Game.Component<AdManager>();
        public Node Panel => Game.Find("Info Panel");
        public FakeInterstitialAd Ad => Service.Interstitial!;
        public FakeRewardedVideoAd Video => Service.RewardedVideo;
        public double Elapsed => GameTime.Time - Opened;
        public int Credits => Game.Profile.Credits;
        /// <summary>
        /// Success goes up when an ad loads, not when it has been watched; Opened goes up on the
        /// opening callback.
        /// </summary>
        public (int Success, int Failed, int Opened) Stats => (Game.Profile.SuccessAds, Game.Profile.FailedAds, Game.Profile.OpenedAds);
        public List<string> Dialogs => Game.Requests.Select(r => r.Message).ToList();

        /// <summary>The interlude's own log lines, in order.</summary>
        public List<string> Log => Game.Host.LogLines.Where(l => AdLines.Contains(l) || l.StartsWith("Error loading ad: ", StringComparison.Ordinal)).ToList();

        /// <summary>Steps until the results are requested and returns the game time since the interlude opened.</summary>
        public double RunToResults(float maxSeconds = 60f)
        {
            // Stops when the results scene is requested, not when it has arrived; tests that need
            // the arrival call StepUntilScene afterwards. The default limit of 60 s is 3600 steps.
            Game.StepUntil(() => Game.Loads.Contains(ResultsScene.Number), (int)(maxSeconds * 60), "the results");
            return Elapsed;
        }

        /// <summary>
        /// Rounded because a sum of fractions can land just below a whole step: a cast alone would
        /// turn 17.999 into 17.
        /// </summary>
        public void RunFor(double seconds) => Game.Host.Step((int)Math.Round(seconds * 60));

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Log keeps only exact matches from this list, plus load errors by their prefix, so a new
    /// interlude message has to be added here before any test can see it.
    /// </summary>
    private static readonly string[] AdLines =
    [
        "Showing advertisement", "Ad loaded", "Ad on screen", "Ad closed, back to app", "Ad reward, back to app",
        "Ad opened, left application", "Ads completed, progressing", "No ads service", "Ad identifiers are not set",
    ];

    private static Interlude Open(DevicePlatform platform, bool? video = false, Action<AdManager>? design = null, bool ids = true,
        bool broken = false, bool? won = null) => new(platform, video, design, ids, broken, won);

    [Theory]
    [InlineData(true, "Shift over!", "The ships are settling their accounts. Your results are on their way.")]
    [InlineData(false, AdScene.LostHeading, AdScene.LostMessage)]
    public void Desktop_Panel_SaysWhetherTheShiftWentWell(bool won, string heading, string message)
    {
        using var run = Open(DevicePlatform.Other, won: won);
        Assert.Equal(heading, run.Panel.FindDeep("Heading")!.GetComponent<Text>()!.Content);
        Assert.Equal(message, run.Panel.FindDeep("Message")!.GetComponent<Text>()!.Content);
        run.RunToResults();
    }

    [Fact]
    public void Desktop_ShowsThePanelForThreeSeconds_ThenTheResults_WithoutAdsCreditsOrStatistics()
    {
        using var run = Open(DevicePlatform.Other);
        Assert.True(run.Panel.ActiveInScene);

        // The panel starts closing at the frame step after the wait, and its scale moves a frame later.
        run.Game.StepUntil(() => run.Panel.LocalScale.X < 1f && run.Elapsed > 1.0, what: "the panel closing");
        // The Elapsed > 1.0 condition above keeps a scale below 1 during the first second from
        // being taken for the closing.
        Assert.InRange(run.Elapsed, 3.0, 3.0 + 3 * Frame);
        // The three-second wait plus a quarter of a second for the panel to close.
        Assert.InRange(run.RunToResults(), 3.25, 3.25 + 2 * Frame);

        run.Game.StepUntilScene(ResultsScene.Number);
        Assert.Equal(new[] { "Ads completed, progressing" }, run.Log);
        Assert.Empty(run.Service.Calls);
        Assert.Equal(0, run.Credits);
        Assert.Equal((0, 0, 0), run.Stats);
        Assert.DoesNotContain(run.Dialogs, m => m.Contains("credits", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Interstitial_ReadyAtOneSecond_IsShownWhenTheMinimumDelayHasRunOut_AndWatchingItEarnsTwoCredits()
    {
        using var run = Open(DevicePlatform.Android);
        // The list is compared whole and in order. The iOS pause setting is sent on Android as
        // well.
        Assert.Equal(new[] { "initialize app-android", "ios pause True", "interstitial android-interstitial" }, run.Service.Calls);
        Assert.Equal(1, run.Ad.Loads);
        Assert.NotNull(run.Ad.Request);

        run.RunFor(1.0);
        run.Ad.RaiseLoaded();
        // The callback is only acted on during a frame, so one step has to run before the counts
        // are read.
        run.Game.Host.Step();
        Assert.Equal((1, 0, 0), run.Stats);
        Assert.Equal(1, run.Game.Count("Ad loaded"));

        run.Game.StepUntil(() => run.Ad.Shows > 0, what: "the ad on screen");
        // The ad was ready at 1 s, yet it is held back until the 3 s minimum has passed.
        Assert.InRange(run.Elapsed, 3.0, 3.0 + 2 * Frame);
        // The panel makes way for the ad: it shrinks away and is gone.
        run.RunFor(AdManager.PanelSeconds + 3 * Frame);
        Assert.False(run.Panel.ActiveInScene);
        run.Ad.RaiseOpening();
        run.RunFor(5.0);                       // the player watches; nothing moves on meanwhile
        Assert.Equal((1, 0, 1), run.Stats);
        Assert.DoesNotContain(ResultsScene.Number, run.Game.Loads);

        run.Ad.RaiseClosed();
        double closed = run.Elapsed;
        run.Game.StepUntil(() => run.Dialogs.Count > 0, what: "the reward message");
        Assert.Equal(new[] { "Watching an ad earns 2 credits!" }, run.Dialogs);
        Assert.Equal(2, run.Credits);
        Assert.True(run.Ad.Destroyed);
        // The left side is evaluated after stepping to the results, while closed was read before
        // any step, so the difference is the full wait of 2 s after closing.
        Assert.InRange(run.RunToResults() - closed, 2.0, 2.0 + 3 * Frame);
        Assert.Equal(1, run.Ad.Shows);
        Assert.Equal(new[] { "Showing advertisement", "Ad loaded", "Ad on screen", "Ad closed, back to app", "Ads completed, progressing" }, run.Log);
    }

    /// <summary>
    /// Covers both kinds of ad with and without a click. A click replaces the watching reward
    /// rather than adding to it: a clicked interstitial earns 5, not 2 + 5.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Watching an ad earns 2 credits!", 2)]
    [InlineData(true, false, "Clicking an ad earns 5 credits!", 5)]
    [InlineData(false, true, "Watching a video ad earns 4 credits!", 4)]
    [InlineData(true, true, "Clicking a video ad earns 10 credits!", 10)]
    public void FinishedAd_EarnsItsReward_Once(bool clicked, bool video, string message, int credits)
    {
        using var run = Open(DevicePlatform.IOS, video);
        Assert.Equal(video, run.Manager.ShowsVideo);
        if (video) Assert.Equal(new[] { "ios-video" }, run.Video.LoadedUnits);
        else Assert.Equal("ios-interstitial", run.Ad.AdUnitId);

        // Only the chosen branch is evaluated, so the interstitial, which may be null, is not
        // touched in a video run.
        Action loaded = video ? run.Video.RaiseLoaded : run.Ad.RaiseLoaded;
        loaded();
        run.Game.StepUntil(() => (video ? run.Video.Shows : run.Ad.Shows) > 0, what: "the ad on screen");
        run.RunFor(AdManager.PanelSeconds + 3 * Frame);
        Assert.False(run.Panel.ActiveInScene);
        if (clicked)
        {
            if (video) run.Video.RaiseLeavingApplication();
            else run.Ad.RaiseLeavingApplication();
        }
        if (video)
        {
            // A video that is both completed and rewarded still ends the interlude once.
            run.Video.RaiseCompleted();
            run.Video.RaiseRewarded();
        }
        else
        {
            run.Ad.RaiseClosed();
        }
        run.RunToResults();
        run.Game.StepUntilScene(ResultsScene.Number);

        Assert.Equal(new[] { message }, run.Dialogs);
        Assert.Equal(credits, run.Credits);
        // Opened stays 0 because no opening callback is raised here; leaving the application does
        // not count as one.
        Assert.Equal((1, 0, 0), run.Stats);
        Assert.Single(run.Game.Loads, l => l == ResultsScene.Number);
        // Builds the expected lines in order: four for a plain interstitial, six for a clicked
        // video, whose completed and rewarded callbacks each log a line.
        var log = new List<string> { "Showing advertisement", "Ad loaded" };
        if (clicked) log.Add("Ad opened, left application");
        log.Add("Ad closed, back to app");
        if (video) log.Add("Ad reward, back to app");
        log.Add("Ads completed, progressing");
        Assert.Equal(log, run.Log);
    }

    [Fact]
    public void AdThatFailsToLoad_EndsWithTheFailureMessage_AndTheResultsThreeAndAHalfSecondsLater()
    {
        using var run = Open(DevicePlatform.Android);
        run.RunFor(0.5);
        run.Ad.RaiseFailed("No fill");
        run.Game.Host.Step();
        double failed = run.Elapsed;
        Assert.Equal(1, run.Game.Count("Error loading ad: No fill"));
        Assert.True(run.Ad.Destroyed);
        // Already off after a single step: a failure does not wait for the shrinking that precedes
        // a shown ad.
        Assert.False(run.Panel.Active);

        run.Game.StepUntil(() => run.Dialogs.Count > 0, what: "the failure message");
        Assert.InRange(run.Elapsed - failed, 0.25, 0.25 + 2 * Frame);
        Assert.Equal(new[] { AdManager.FailedMessage }, run.Dialogs);
        Assert.Equal((0, 1, 0), run.Stats);
        // Counted from the failure, not from the message, which itself came a quarter of a second
        // after it.
        Assert.InRange(run.RunToResults() - failed, 3.5, 3.5 + 3 * Frame);
        Assert.Equal(0, run.Credits);
        Assert.Equal(new[] { "Showing advertisement", "Error loading ad: No fill", "Ads completed, progressing" }, run.Log);
    }

    [Fact]
    public void AdStillLoadingAfterThirtySeconds_GivesUp_AndALateAdIsNeverShown()
    {
        using var run = Open(DevicePlatform.Android);
        // The expected 30.25 s is 1815 steps, so the limit of 2400 leaves room for a late give-up
        // to fail on the time check below.
        run.Game.StepUntil(() => run.Dialogs.Count > 0, 40 * 60, "the give-up");
        Assert.InRange(run.Elapsed, 30.25, 30.25 + 2 * Frame);
        Assert.Equal(new[] { AdManager.FailedMessage }, run.Dialogs);
        Assert.False(run.Panel.Active);

        // Raised between the give-up and the results, the window in which a late ad could still be
        // shown by mistake.
        run.Ad.RaiseLoaded();
        run.RunToResults();
        Assert.Equal(0, run.Ad.Shows);
        Assert.Equal(1, run.Game.Profile.FailedAds);
        Assert.Single(run.Dialogs);
    }

    [Fact]
    public void SuccessOnItsWay_IsNotTurnedIntoAFailure_WhenTheGiveUpCountdownRunsOut()
    {
        // With the give-up at 5 s, an ad closed at 4.9 s has its results due near 6.9 s, so the
        // countdown runs out while the success is still under way.
        using var run = Open(DevicePlatform.Android, design: m => m.ErrorCatchTimer = 5f);
        run.Ad.RaiseLoaded();
        run.Game.StepUntil(() => run.Ad.Shows > 0, what: "the ad on screen");
        run.Game.StepUntil(() => run.Elapsed >= 4.9, what: "just before the give-up");
        run.Ad.RaiseClosed();
        run.RunToResults();
        // The extra second gives a wrong second message or second load time to appear.
        run.RunFor(1.0);

        Assert.Equal(new[] { "Watching an ad earns 2 credits!" }, run.Dialogs);
        Assert.Equal((1, 0, 0), run.Stats);
        Assert.Single(run.Game.Loads, l => l == ResultsScene.Number);
    }

    [Fact]
    public void CallbacksFromTheServiceThread_AreHandledOnTheMainThread_AtTheNextFrame()
    {
        using var run = Open(DevicePlatform.Android);
        // The service's own thread; the engine belongs to this one.
        Exception? error = null;
        var service = new Thread(() =>
        {
            // An exception that escapes a thread would end the whole test process, so it is
            // carried back and asserted on this thread.
            try
            {
                run.Ad.RaiseLoaded();
                run.Ad.RaiseOpening();
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        service.Start();
        // Both callbacks have been raised before the checks start, so the unchanged counts below
        // are not a matter of timing.
        service.Join();
        Assert.Null(error);
        Assert.Equal((0, 0, 0), run.Stats);   // nothing touched the profile off the main thread
        run.Game.Host.Step();
        Assert.Equal((1, 0, 1), run.Stats);
    }

    [Fact]
    public void SharedVideo_ForgetsAFinishedInterlude_AndTheNextOneCountsOnce()
    {
        using var run = Open(DevicePlatform.Android, video: true);
        Assert.Equal(7, run.Video.ListenerCount);
        run.Video.RaiseLoaded();
        run.Game.StepUntil(() => run.Video.Shows > 0, what: "the video on screen");
        run.Video.RaiseCompleted();
        run.RunToResults();
        run.Game.StepUntilScene(ResultsScene.Number);
        // The video object outlives the scene, so a listener left behind would count the next load
        // twice.
        Assert.Equal(0, run.Video.ListenerCount);

        run.Video.RaiseLoaded();               // the service's own business now: nobody listens
        run.Game.Host.Step();
        Assert.Equal(1, run.Game.Profile.SuccessAds);

        run.Open();
        Assert.Equal(7, run.Video.ListenerCount);
        run.Video.RaiseLoaded();
        run.Game.Host.Step();
        // One more than before; a leftover listener from the first interlude would have made it 3.
        Assert.Equal(2, run.Game.Profile.SuccessAds);
    }

    [Fact]
    public void PhoneWithoutIdentifiers_AsksTheServiceNothing_AndEndsAsAFailure()
    {
        using var run = Open(DevicePlatform.IOS, ids: false);
        run.RunToResults();
        Assert.Empty(run.Service.Calls);
        Assert.Equal(new[] { AdManager.FailedMessage }, run.Dialogs);
        Assert.Equal((0, 1, 0), run.Stats);
        Assert.Equal(new[] { "Ad identifiers are not set", "Showing advertisement", "Ads completed, progressing" }, run.Log);
    }

    [Fact]
    public void EachInterlude_DrawsItsKind_AboutOneVideoInFour()
    {
        // The scene's own threshold and the engine's seeded draw: the real draw, not a stand-in.
        using var run = Open(DevicePlatform.Android, video: null);
        // With a quarter of the draws above the threshold, about 15 videos are expected; the range
        // below leaves room for chance on either side.
        const int Interludes = 60;
        int videos = 0;
        for (int i = 0; i < Interludes; i++)
        {
            // The constructor has already opened the first interlude.
            if (i > 0) run.Open();
            if (run.Manager.ShowsVideo) videos++;
            // The last recorded call shows what was really requested, so the manager's flag is
            // checked against the service and not just counted.
            Assert.Equal(run.Manager.ShowsVideo ? "video" : "interstitial",
                run.Service.Calls[^1].StartsWith("interstitial", StringComparison.Ordinal) ? "interstitial" : "video");
        }
        Assert.InRange(videos, 8, 24);
    }

    [Fact]
    public void ServiceThatThrows_IsCaught_AndTheInterludeEndsAsAFailure()
    {
        using var run = Open(DevicePlatform.Android, broken: true);
        Assert.Equal(1, run.Game.Count("Error loading ad: ads service not ready"));
        run.RunToResults();
        Assert.Equal(new[] { AdManager.FailedMessage }, run.Dialogs);
        Assert.Equal((0, 1, 0), run.Stats);
    }

    [Fact]
    public void Interlude_RunsAtFullSpeed_WhenTheLevelLeftTheGameSlowedBehindADialog()
    {
        // Built without the Interlude helper, which loads the scene in its constructor and leaves
        // no moment to slow the game first.
        using var game = new GameHost(catalog: GameHost.InstantExits());
        GameTime.Scale = 0.1f;
        game.Load(AdScene.Number);
        Assert.Equal(1f, GameTime.Scale);
    }

    /// <summary>
    /// The threshold itself belongs to the interstitial: 75 gives no video, 75.5 does. The outer
    /// cases are the two ends of the draw.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(75f, false)]
    [InlineData(75.5f, true)]
    [InlineData(100f, true)]
    public void RandomDraw_PicksAVideoOnlyAboveSeventyFive(float draw, bool video) =>
        Assert.Equal(video, AdManager.PicksVideo(draw));
}
