/*
 * Exercises AdsManager from start to payout, first with a video service the test answers by hand,
 * then with LocalAdNetwork behind its overlays and UIManager. InitializeMobileAds asks the service
 * for a load, the test fills or fails it, and ShowRewardedAD shows the filled video and holds the
 * callback. The reward arrives on another thread and reaches the callback when a later frame is
 * stepped, so the tests step the host before they count. RemoteValues joins in to switch ads off
 * and to check that later copies yield to the registered one.
 */
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Services;

public class RewardedVideoTests : GameTest
{
    private readonly FakeVideoService _video = new();

    /// <summary>
    /// Steps one frame so that the manager is running before the test calls InitializeMobileAds,
    /// which is left to the caller. "live-unit" differs from the fake's test unit, so a test can
    /// tell which was asked for.
    /// </summary>
    private AdsManager Ads(Scene scene, bool withoutAds = false, AdsType type = AdsType.LiveAds)
    {
        var ads = scene.Create("AdsManager").AddComponent(new AdsManager
        {
            adsType = type, withoutAds = withoutAds, RewardedVideoAdID = "live-unit", videoService = _video,
        });
        Host.StepFrames(1);
        return ads;
    }

    private static string[] Lines(LogCapture log, LogLevel level) =>
        log.Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    [Fact]
    public void Without_ads_no_video_is_ever_available_and_none_is_loaded()
    {
        var ads = Ads(NewScene(), withoutAds: true);
        ads.InitializeMobileAds();
        // Asking for availability can itself start a load, as the failed-load test shows, so three
        // checks with zero loads prove that the flag holds back both the start and the checks.
        for (int i = 0; i < 3; i++) Assert.False(ads.isRewardedVideoAvailable());
        Assert.Equal(0, _video.Loads);
    }

    [Fact]
    public void Test_ads_use_the_networks_test_unit_and_the_first_start_is_marked()
    {
        Assert.False(Prefs.HasKey(AdsManager.FirstOpenKey));
        var ads = Ads(NewScene(), type: AdsType.TestAds);
        ads.InitializeMobileAds();
        // The manager was given "live-unit", so this value can only have come from the service's
        // TestRewardedUnitId.
        Assert.Equal("fake-test-unit", _video.LastUnit);
        Assert.True(Prefs.HasKey(AdsManager.FirstOpenKey), "the first start writes its mark");
        Assert.True(ads.isFirstOpen());
        ads.setFirstOpenFalse();
        Assert.False(ads.isFirstOpen());

        // The next run finds the mark and leaves it: only the very first start is a first open.
        GameStatics.ResetForNewRun();
        // The reset above must come first: with an instance still registered, this second manager
        // would give way to it, as a copy in a later scene does.
        var later = Ads(NewScene(), type: AdsType.TestAds);
        Assert.Same(later, AdsManager.instance);
        Assert.False(later.isFirstOpen());
    }

    [Fact]
    public void A_failed_load_is_logged_and_the_next_check_loads_again_without_stacking_loads()
    {
        using var log = Log.Capture();
        var ads = Ads(NewScene());
        ads.InitializeMobileAds();
        Assert.False(ads.isRewardedVideoAvailable()); // the first load is still out
        Assert.Equal(1, _video.Loads);
        _video.Fail("No fill.");
        Assert.Contains("Failed to load Rewarded Video: No fill.", Lines(log, LogLevel.Error));

        // Returns false but starts the retry on the way, taking the count from 1 to 2; the earlier
        // check added none because a load was still out.
        Assert.False(ads.isRewardedVideoAvailable());
        Assert.Equal(2, _video.Loads);
        _video.Fill();
        Assert.True(ads.isRewardedVideoAvailable());
    }

    [Fact]
    public void Two_rewards_within_a_second_run_the_callback_once_and_on_the_main_thread()
    {
        using var log = Log.Capture();
        var ads = Ads(NewScene());
        ads.InitializeMobileAds();
        var video = _video.Fill();
        // -1 is no managed thread id, so it cannot be mistaken for a callback that ran on the main
        // thread.
        int runs = 0, thread = -1, main = Environment.CurrentManagedThreadId;
        ads.ShowRewardedAD(() => { runs++; thread = Environment.CurrentManagedThreadId; });
        Assert.Equal(1, video.Shows);

        // Waits for the worker to finish, so a count of 0 afterwards means the callback was handed
        // over and is not merely late.
        video.RewardFromWorker();
        Assert.Equal(0, runs); // handed over, not run on the worker
        Host.StepFrames(1);
        Assert.Equal((1, main), (runs, thread));

        // Puts the second reward about half a second after the first, inside the one-second
        // window; the full second stepped afterwards gives a wrongly queued callback time to show
        // up.
        Host.Step(0.5f);
        video.RewardFromWorker();
        Host.Step(1f);
        Assert.Equal(1, runs);
        // Both rewards are logged though only one ran the callback, so the second did reach the
        // manager and was held back there.
        Assert.Equal(2, Lines(log, LogLevel.Info).Count(l => l == "User rewarded from Rewarded Video Ad."));

        video.Close(); // the next video loads
        Assert.Equal(2, _video.Loads);
    }

    [Fact]
    public void Asking_without_a_video_warns_and_keeps_no_callback_for_a_later_reward()
    {
        using var log = Log.Capture();
        var ads = Ads(NewScene());
        ads.InitializeMobileAds();
        int early = 0, late = 0;
        // The load is still pending here, so the request is turned down; a callback kept from it
        // would run with the reward below and make early 1.
        ads.ShowRewardedAD(() => early++);
        Assert.Contains("No rewarded ad available.", Lines(log, LogLevel.Warning));

        var video = _video.Fill();
        ads.ShowRewardedAD(() => late++);
        video.RewardFromWorker();
        Host.StepFrames(1);
        Assert.Equal((0, 1), (early, late));
    }

    [Fact]
    public void With_the_show_ads_flag_fetched_off_nothing_is_shown_and_the_callback_never_runs()
    {
        // The fake reports a successful last fetch, and its Values win over the defaults in
        // GetBoolean, so ShowAds reads as false whatever SetDefaults was given.
        var remote = new FakeRemoteConfig { State = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UtcNow, default) };
        remote.Values[RemortConfigConstants.ShowAds] = false;
        var scene = NewScene();
        var values = scene.Create("RemoteValues").AddComponent(new RemoteValues { remoteConfig = remote });
        values.Initialize();
        remote.Fetch.SetResult();
        // Completing the fetch may continue on another thread, hence the wait of up to 5000 ms for
        // Activate.
        Assert.True(SpinWait.SpinUntil(() => remote.Activations == 1, 5000));
        Assert.False(values.GetRemoteValueAsBool(RemortConfigConstants.ShowAds));

        var ads = Ads(scene);
        ads.InitializeMobileAds();
        var video = _video.Fill();
        int runs = 0;
        ads.ShowRewardedAD(() => runs++);
        // A video is loaded at this point, so zero shows come from the flag and not from a lack of
        // fill.
        Assert.Equal(0, video.Shows);
        Assert.Null(ads.OnAdCompleted);
    }

    [Fact]
    public void The_generic_panels_show_no_internet_first_then_no_video()
    {
        var scene = NewScene();
        var noInternet = scene.Create("NoInternet");
        var noVideo = scene.Create("NoVideo");
        noInternet.SetActive(false);
        noVideo.SetActive(false);
        var ads = Ads(scene);
        ads.panel_noInternet = noInternet;
        ads.panel_noVideo = noVideo;

        // With both arguments true only the no-internet panel opens: the first argument takes
        // precedence over the second.
        AdsManager.a_ShowGenericPanel?.Invoke(true, true);
        Assert.Equal((true, false), (noInternet.ActiveSelf, noVideo.ActiveSelf));
        noInternet.SetActive(false);
        AdsManager.a_ShowGenericPanel?.Invoke(false, true);
        Assert.Equal((false, true), (noInternet.ActiveSelf, noVideo.ActiveSelf));
    }

    [Fact]
    public void Copies_arriving_with_a_later_scene_give_way_to_the_registered_services()
    {
        SceneManager.Register("First", s =>
        {
            s.Create("AdsManager").AddComponent<AdsManager>();
            s.Create("RemoteValues").AddComponent<RemoteValues>();
        });
        SceneManager.Register("Second", s =>
        {
            s.Create("AdsManager").AddComponent<AdsManager>();
            s.Create("RemoteValues").AddComponent<RemoteValues>();
        });
        SceneManager.LoadScene("First");
        Host.StepFrames(1);
        var ads = AdsManager.instance!;
        var values = RemoteValues.Instance!;

        SceneManager.LoadScene("Second");
        Host.StepFrames(2);
        Assert.Same(ads, AdsManager.instance);
        Assert.Same(values, RemoteValues.Instance);
        // The static reference alone would still match a destroyed object, so being alive is
        // checked as well.
        Assert.True(ads.IsAlive && values.IsAlive);
        Assert.Single(SceneObject.FindAll<AdsManager>());
        Assert.Single(SceneObject.FindAll<RemoteValues>());
    }

    /// <summary>The whole offer as the player meets it: the local network, its full-screen player and the display.</summary>
    private (LocalAdNetwork network, AdsManager ads, UIManager ui) BuildOffer()
    {
        var scene = NewScene();
        var canvas = ServiceOverlays.Canvas(scene);
        // Fixed numbers make the offer predictable: a load takes 1 s, a video 3 s, and no load
        // comes back empty.
        var network = canvas.AddComponent(new LocalAdNetwork { loadSeconds = 1f, videoSeconds = 3f, noFillChance = 0f });
        ServiceOverlays.BuildVideoPlayer(canvas, network);
        var ads = scene.Create("AdsManager").AddComponent(new AdsManager { adsType = AdsType.TestAds, videoService = network });
        var hud = scene.Create("Hud");
        SceneObject Panel(string name, bool active)
        {
            var o = new SceneObject(name, hud.Node);
            o.SetActive(active);
            return o;
        }
        var ui = hud.AddComponent(new UIManager
        {
            panel_getCash = Panel("GetCash", true), panel_cashReward = Panel("CashReward", false),
            text_cash = new SceneObject("Cash", hud.Node).AddComponent<Label>(),
        });
        Host.StepFrames(1);
        return (network, ads, ui);
    }

    /// <summary>The network reports from a thread of its own, which takes real time however fast the frames run.</summary>
    private void WaitForTheReward(UIManager ui)
    {
        // The limit is five seconds of real time, not stepped time. Each round steps a frame so
        // that a reward already handed over can run, then sleeps to let the network's thread get
        // on.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!ui.panel_cashReward!.ActiveSelf && DateTime.UtcNow < until)
        {
            Host.StepFrames(1);
            Thread.Sleep(1);
        }
        Assert.True(ui.panel_cashReward.ActiveSelf, "the reward was not granted");
    }

    [Fact]
    public void Watching_a_whole_video_grants_exactly_one_hundred_through_the_main_thread()
    {
        var (network, ads, ui) = BuildOffer();

        ui.WatchVideoToGetCash(); // the service has not started: no video yet
        Assert.False(network.IsPlaying);
        ads.InitializeMobileAds();
        Host.StepUntil(() => ads.isRewardedVideoAvailable(), 3f, "a video to load");

        ui.WatchVideoToGetCash();
        Assert.True(network.IsPlaying);
        Assert.True(network.panel_video!.ActiveSelf);
        Assert.Equal("Reward in 3 s", network.text_countdown!.Text);
        // Halfway through, the remaining 1.5 s shows as 2, and the cash is still at its starting
        // 4000.
        Host.Step(1.5f);
        Assert.Equal("Reward in 2 s", network.text_countdown.Text);
        Assert.Equal(4000f, PrefKeys.Cash);

        WaitForTheReward(ui);
        Assert.Equal(4100f, PrefKeys.Cash);
        Assert.Equal("$4100.00", ui.text_cash!.Text);
        Assert.False(ui.panel_getCash!.ActiveSelf);
        Host.Click(ServiceOverlays.VideoCloseButtonName);
        Assert.False(network.panel_video.ActiveSelf);
        // Longer than the 1 s load, so the next video is ready, and time enough to show that
        // closing pays nothing on top of the 4100.
        Host.Step(2f);
        Assert.Equal(4100f, PrefKeys.Cash);
        Assert.True(ads.isRewardedVideoAvailable()); // the next one loaded after the close
    }

    [Fact]
    public void Skipped_videos_pay_nothing_and_the_next_one_watched_to_the_end_pays_one_hundred_once()
    {
        var (network, ads, ui) = BuildOffer();
        ads.InitializeMobileAds();
        for (int skip = 0; skip < 2; skip++)
        {
            Host.StepUntil(() => ads.isRewardedVideoAvailable(), 3f, "a video to load");
            ui.WatchVideoToGetCash();
            Assert.True(network.IsPlaying);
            Host.Step(1f);
            Host.Click(ServiceOverlays.VideoSkipButtonName);
            Assert.False(network.IsPlaying);
            // Skipped after 1 s of 3, the video would have ended 2 s later; stepping just that far
            // shows that the old countdown does not pay after all, and the next load fits in as
            // well.
            Host.Step(2f);
            Assert.Equal(4000f, PrefKeys.Cash);
        }

        Host.StepUntil(() => ads.isRewardedVideoAvailable(), 3f, "a video to load");
        ui.WatchVideoToGetCash();
        WaitForTheReward(ui);
        Host.Click(ServiceOverlays.VideoCloseButtonName);
        Host.Step(2f);
        Assert.Equal(4100f, PrefKeys.Cash);
    }
}
