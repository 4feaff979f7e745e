/*
 * Exercises how the game's remote flags, analytics start and ad consent behave when their services
 * answer late, fail or are offline, using local and fake services in place of real ones. The flag
 * tests call RemoteValues or LocalRemoteConfig directly, while the analytics and consent tests
 * build a small scene and step frames until the components have acted. Results are read from
 * component state and from captured log messages, so a changed log text fails tests here. Static
 * game state and the current device outlive a single scene, which is why OnDevice and RunOn reset
 * the statics before opening a host, and their callers first dispose the one inherited from the
 * base class.
 */
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Services;

public class RemoteAndConsentTests : GameTest
{
    /// <summary>
    /// The order matters: the first test compares these keys by position with literal names and
    /// with the list of defaults, so a new or moved key needs both lists changed too.
    /// </summary>
    private static readonly string[] Keys =
        { RemortConfigConstants.isRewarded, RemortConfigConstants.ShowAds, RemortConfigConstants.BothBannerOFF, RemortConfigConstants.ShowAppOpen };

    private static string[] Messages(LogCapture log) => log.Lines.Select(l => l.Message).ToArray();

    [Fact]
    public void Every_flag_reads_true_before_initialisation_then_the_registered_defaults_until_a_fetch_lands()
    {
        // Thirty seconds is far longer than the test runs, so the fetch is still pending at the
        // last assertion and the values read are the defaults, not fetched ones.
        var remote = new LocalRemoteConfig { FetchDelay = TimeSpan.FromSeconds(30) };
        var values = NewScene().Create("RemoteValues").AddComponent(new RemoteValues { remoteConfig = remote });
        // True is expected even for BothBannerOFF, whose registered default is false. That key is
        // the one that shows the difference between reading before and after Initialize.
        foreach (var key in Keys) Assert.True(values.GetRemoteValueAsBool(key), key);
        Assert.Equal(("velkor_isRewarded", "velkor_showAds", "velkor_BothBannerOFF", "velkor_ShowAppOpen"),
            (Keys[0], Keys[1], Keys[2], Keys[3]));

        values.Initialize();
        values.Initialize(); // once only
        Assert.Equal(new object[] { true, true, false, true }, Keys.Select(k => values.defaults[k]).ToArray());
        Assert.Equal(new[] { true, true, false, true }, Keys.Select(values.GetRemoteValueAsBool).ToArray());
        Assert.Equal(LastFetchStatus.Pending, remote.Info.LastFetchStatus);
    }

    /// <summary>
    /// Each row gives the way the task ends, the state the service then reports, and the exact log
    /// lines. The two inputs vary separately: a completed task may still report Pending, which logs
    /// a second line but activates nothing. Dates are expected month first, so 1 May 2024 reads
    /// 05/01/2024.
    /// </summary>
    public static TheoryData<string, RemoteConfigInfo, string[]> FetchOutcomes => new()
    {
        { "completed", new(LastFetchStatus.Success, FetchFailureReason.Invalid, new DateTime(2024, 5, 1, 10, 0, 0), default),
            new[] { "RemoteConfig::Fetch completed successfully!", "RemoteConfig::Remote data loaded and ready (last fetch time 05/01/2024 10:00:00)." } },
        { "completed", new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default),
            new[] { "RemoteConfig::Fetch completed successfully!", "RemoteConfig::Latest Fetch call still pending." } },
        { "faulted", new(LastFetchStatus.Failure, FetchFailureReason.Throttled, default, new DateTime(2024, 5, 1, 11, 0, 0)),
            new[] { "RemoteConfig::Fetch encountered an error.", "RemoteConfig::Fetch throttled until 05/01/2024 11:00:00" } },
        { "faulted", new(LastFetchStatus.Failure, FetchFailureReason.Error, default, default),
            new[] { "RemoteConfig::Fetch encountered an error.", "RemoteConfig::Fetch failed for unknown reason" } },
        { "canceled", new(LastFetchStatus.Failure, FetchFailureReason.Invalid, default, default),
            new[] { "RemoteConfig::Fetch canceled." } },
    };

    [Theory]
    [MemberData(nameof(FetchOutcomes))]
    public void A_finished_fetch_logs_how_it_ended_and_activates_only_what_succeeded(string task, RemoteConfigInfo info, string[] expected)
    {
        var remote = new FakeRemoteConfig { State = info };
        var values = NewScene().Create("RemoteValues").AddComponent(new RemoteValues { remoteConfig = remote });
        using var log = Log.Capture();
        // Any other name means canceled. Task.FromCanceled accepts only a token that is already
        // canceled, hence the true.
        var ended = task switch
        {
            "completed" => Task.CompletedTask,
            "faulted" => Task.FromException(new IOException("offline")),
            _ => Task.FromCanceled(new CancellationToken(true)),
        };
        // It runs on whatever thread ended the fetch.
        Task.Run(() => values.FetchComplete(ended)).Wait();
        // The whole list is compared in order. The first line comes from how the task ended and
        // the second from the reported state; a canceled task logs only the first, although its
        // row reports Failure.
        Assert.Equal(expected, Messages(log));
        Assert.Equal(info.LastFetchStatus == LastFetchStatus.Success ? 1 : 0, remote.Activations);
    }

    [Fact]
    public void The_local_server_answers_later_on_a_worker_fails_offline_and_throttles_eager_fetching()
    {
        var remote = new LocalRemoteConfig { FetchDelay = TimeSpan.FromMilliseconds(20) };
        remote.SetDefaults(new Dictionary<string, object> { ["flag"] = true });
        // The server value is text while the default is a bool; GetBoolean has to read both.
        remote.SetServerValue("flag", "false");
        remote.FetchAsync(TimeSpan.Zero).Wait();
        Assert.True(remote.GetBoolean("flag")); // fetched, not yet activated
        Assert.True(remote.Activate());
        Assert.False(remote.GetBoolean("flag"));
        // Nothing new has been fetched since the last activation, so there is nothing to activate
        // and the result is false.
        Assert.False(remote.Activate());
        // A one-minute cache age accepts the fetch made just above, so the task is complete at
        // once despite the 20 ms delay. TimeSpan.Zero elsewhere in this test forces a new fetch.
        Assert.True(remote.FetchAsync(TimeSpan.FromMinutes(1)).IsCompletedSuccessfully); // served from the cache

        ((FakeDeviceInfo)Device.Current).IsNetworkReachable = false;
        // Wait wraps the failure of the task in an AggregateException, so that is the type to
        // expect here.
        Assert.Throws<AggregateException>(() => remote.FetchAsync(TimeSpan.Zero).Wait());
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (remote.Info.LastFetchStatus, remote.Info.LastFetchFailureReason));

        ((FakeDeviceInfo)Device.Current).IsNetworkReachable = true;
        // Counting starts at 2 because two of the earlier calls have already used up part of the
        // hourly limit. With a limit of 5, i would run 2, 3, 4 and fill it exactly. Starting lower
        // would make a Wait inside the loop throw; starting higher would leave the next call
        // unthrottled.
        for (int i = 2; i < LocalRemoteConfig.MaxFetchesPerHour; i++) remote.FetchAsync(TimeSpan.Zero).Wait();
        // Checked without waiting, so the refusal must come back as an already faulted task and
        // not after the fetch delay.
        Assert.True(remote.FetchAsync(TimeSpan.Zero).IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, remote.Info.LastFetchFailureReason);
        // The block is expected to last about an hour; the spare minute absorbs the time the test
        // itself takes.
        Assert.True(remote.Info.ThrottledEndTime > DateTime.UtcNow.AddMinutes(59));
    }

    // ---- analytics start ----

    private static void OnDevice(string platform, Action<HeadlessHost, LocalRemoteConfig, LocalAnalytics, AdsManager> play,
        DependencyStatus status = DependencyStatus.Available)
    {
        // One test calls this twice, so the statics are cleared before each host is made;
        // otherwise the Linux run could see what the Android run left behind.
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(device: new FakeDeviceInfo { PlatformName = platform });
        var scene = host.NewScene();
        var remote = new LocalRemoteConfig { FetchDelay = TimeSpan.FromMilliseconds(10) };
        scene.Create("RemoteValues").AddComponent(new RemoteValues { remoteConfig = remote });
        var analytics = new LocalAnalytics { CheckDelay = TimeSpan.FromMilliseconds(10), Status = status };
        var ads = scene.Create("AdsManager").AddComponent(new AdsManager { analytics = analytics });
        play(host, remote, analytics, ads);
    }

    /// <summary>
    /// Steps frames and also sleeps, because the fetch answers on a worker in real time while
    /// components act on frames. After five seconds it returns without failing, so callers must
    /// assert the state they waited for.
    /// </summary>
    private static void StepWhile(HeadlessHost host, Func<bool> waiting)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (waiting() && DateTime.UtcNow < until)
        {
            host.StepFrames(1);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void On_android_analytics_starts_and_then_the_remote_flags()
    {
        Host.Dispose();
        using var log = Log.Capture();
        OnDevice("Android", (host, remote, analytics, _) =>
        {
            // Set before any frame is stepped, so the value is on the server when the fetch
            // starts.
            remote.SetServerValue(RemortConfigConstants.ShowAds, "false");
            // Contains on an array matches a whole message, so the longer "RemoteConfig::" lines
            // do not end the wait.
            StepWhile(host, () => !Messages(log).Contains("RemoteConfig."));
            Assert.True(analytics.CollectionEnabled);
            Assert.True(RemoteValues.Instance!.is_initialized);
            Assert.Contains("RemoteConfig::Fetching data...", Messages(log));
            // The fetch lands and is activated: the server's value replaces the default.
            StepWhile(host, () => RemoteValues.Instance.GetRemoteValueAsBool(RemortConfigConstants.ShowAds));
            Assert.Equal(LastFetchStatus.Success, remote.Info.LastFetchStatus);
            Assert.False(RemoteValues.Instance.GetRemoteValueAsBool(RemortConfigConstants.ShowAds));
        });
        OnDevice("Linux", (host, _, analytics, _) =>
        {
            host.Step(1f);
            Assert.False(analytics.CollectionEnabled);
            Assert.False(RemoteValues.Instance!.is_initialized);
            // True here is the answer of flags that were never initialised, not a fetched or
            // registered value.
            Assert.True(RemoteValues.Instance.GetRemoteValueAsBool(RemortConfigConstants.ShowAds));
        });
    }

    [Fact]
    public void Analytics_that_cannot_start_log_why_and_leave_the_flags_alone()
    {
        Host.Dispose();
        using var log = Log.Capture();
        OnDevice("Android", (host, _, analytics, _) =>
        {
            StepWhile(host, () => !log.Lines.Any(l => l.Level == LogLevel.Error));
            // Single also proves that exactly one error was logged.
            Assert.EndsWith("UnavailableMissing", log.Lines.Single(l => l.Level == LogLevel.Error).Message);
            Assert.False(analytics.CollectionEnabled);
            Assert.False(RemoteValues.Instance!.is_initialized);
        }, DependencyStatus.UnavailableMissing);
    }

    // ---- consent ----

    private sealed class ConsentRun
    {
        public LocalConsentService Consent = null!;
        public Consent_Form Form = null!;
        public FakeVideoService Video = new();
    }

    /// <summary>
    /// Builds the consent scene on whichever host owns the given scene. The fake video service is
    /// new for each run, so its Initialized flag and load count start fresh.
    /// </summary>
    private static ConsentRun BuildConsent(Scene scene)
    {
        var run = new ConsentRun();
        var canvas = ServiceOverlays.Canvas(scene);
        run.Consent = canvas.AddComponent(new LocalConsentService());
        ServiceOverlays.BuildConsentForm(canvas, run.Consent);
        scene.Create("AdsManager").AddComponent(new AdsManager { videoService = run.Video });
        run.Form = scene.Create("Consent_Form").AddComponent(new Consent_Form { consentService = run.Consent });
        return run;
    }

    /// <summary>
    /// Two hosts run one after the other on the same data folder. The folder is what carries the
    /// answer over, so the second run must start the ads without a click.
    /// </summary>
    [Fact]
    public void The_consent_form_is_asked_once_and_remembered_and_only_then_do_ads_start()
    {
        Host.Dispose();
        string folder = Path.Combine(Path.GetTempPath(), "gizmo-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = Log.Capture();
            RunOn(folder, (host, run) =>
            {
                host.StepUntil(() => run.Consent.IsFormShown, 3f, "the consent form");
                Assert.True(run.Form.consentFormShown);
                Assert.Contains("Showing Consent Form...", Messages(log));
                Assert.False(run.Video.Initialized);

                host.Click(ServiceOverlays.ConsentButtonName);
                Assert.False(run.Consent.panel_form!.ActiveSelf);
                Assert.Contains("Consent obtained, ads can be requested.", Messages(log));
                Assert.True(run.Video.Initialized);
                Assert.Equal(1, run.Video.Loads);
            });
            RunOn(folder, (host, run) =>
            {
                host.StepUntil(() => run.Video.Initialized, 3f, "the ads to start");
                Assert.False(run.Consent.panel_form!.ActiveSelf);
                Assert.Equal(ConsentStatus.Obtained, run.Consent.ConsentStatus);
                // The log capture spans both runs, so a count of one also proves that the first
                // run, which had to ask, did not log this.
                Assert.Equal(1, Messages(log).Count(m => m == "Consent is not required or already obtained."));
            });
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is ignored too.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_network_at_the_start_the_consent_step_stops_and_no_video_service_starts()
    {
        using var log = Log.Capture();
        ((FakeDeviceInfo)Device.Current).IsNetworkReachable = false;
        var run = BuildConsent(NewScene());
        // Long enough for the absence to mean something: in the failing-update test below, the
        // video service has started by 2.1 seconds.
        Host.Step(3f);
        Assert.False(run.Video.Initialized);
        Assert.False(run.Consent.IsFormShown);
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Consent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_consent_update_that_fails_still_starts_the_video_service_and_logs_the_error()
    {
        using var log = Log.Capture();
        var run = BuildConsent(NewScene());
        // The cut has to fall between the question and the answer. Earlier, the consent step would
        // stop as in the test above; later, the update would succeed and log no error.
        Host.Step(1.1f); // the update is asked; the network goes before it answers
        ((FakeDeviceInfo)Device.Current).IsNetworkReachable = false;
        Host.Step(1f);
        Assert.True(run.Video.Initialized);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == "Consent update error: The consent server cannot be reached.");
    }

    /// <summary>
    /// The host is disposed before this returns, so a second call on the same folder starts from
    /// what the first one left on disk.
    /// </summary>
    private static void RunOn(string folder, Action<HeadlessHost, ConsentRun> play)
    {
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(dataFolder: folder);
        play(host, BuildConsent(host.NewScene()));
    }
}
