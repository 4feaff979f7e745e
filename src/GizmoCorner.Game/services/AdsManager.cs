using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Services;

/// <summary>
/// Rewarded video for the run, and the start of the analytics and remote-configuration services.
/// One per run: it lives from the first scene on, and a copy arriving with a later scene removes itself.
/// </summary>
public class AdsManager : Behaviour
{
    public const string FirstOpenKey = "firstopen";
    private const string AnalyticsPlatform = "Android";
    private const float NullifyDelay = 1f;

    /// <summary>The heads-up display asks for the "no internet" or "no video" notice.</summary>
    public static Action<bool, bool>? a_ShowGenericPanel;

    private static AdsManager? _instance;

    public static AdsManager? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        internal set => _instance = value;
    }

    public AdsType adsType = AdsType.TestAds;
    public bool withoutAds;
    public string RewardedVideoAdID = "";
    public IRewardedVideo? rewardedVideoAd;
    public Action? OnAdCompleted;
    public SceneObject? panel_noInternet;
    public SceneObject? panel_noVideo;

    /// <summary>The outside services; the scene hands them in.</summary>
    public IRewardedVideoService? videoService;
    public IAnalyticsService? analytics;

    // A load in flight: availability checks made meanwhile wait for its answer instead of stacking loads.
    private bool _loading;
    private bool _adsStarted;
    private Action? _nullify, _closed, _runReward;
    private Action<VideoReward>? _onReward;
    private Action<IRewardedVideo?, string?>? _onLoaded;

    protected override void Awake()
    {
        _nullify = nullifyEvent;
        _closed = HandleRewardedAdClosed;
        _runReward = RunRewardCallbacks;
        _onReward = HandleUserEarnedReward;
        _onLoaded = HandleRewardedAdLoaded;
    }

    protected override void OnEnable() => a_ShowGenericPanel += ShowGenericPanel;

    protected override void OnDisable() => a_ShowGenericPanel -= ShowGenericPanel;

    protected override void Start()
    {
        if (instance == null) instance = this;
        else if (instance != this)
        {
            Destroy(Object);
            return;
        }
        Object.KeepAcrossScenes = true;

        if (!Prefs.HasKey(FirstOpenKey)) Prefs.SetInt(FirstOpenKey, 0);
        if (adsType == AdsType.TestAds && videoService != null) RewardedVideoAdID = videoService.TestRewardedUnitId;
        if (Device.Current.PlatformName == AnalyticsPlatform) StartAnalytics();
    }

    public bool isFirstOpen() => Prefs.GetInt(FirstOpenKey, 0) == 0;

    public void setFirstOpenFalse() => Prefs.SetInt(FirstOpenKey, 1);

    // ---- analytics and remote configuration ----

    private void StartAnalytics()
    {
        var service = analytics;
        if (service == null) return;
        var dispatcher = MainThreadDispatcher.Instance;
        service.CheckAndFixDependenciesAsync().ContinueWith(
            task => dispatcher.Enqueue(() => OnDependenciesChecked(task)), TaskScheduler.Default);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> task)
    {
        if (!IsAlive) return;
        if (task.IsFaulted || task.IsCanceled || task.Result != DependencyStatus.Available)
        {
            string reason = task.Exception?.GetBaseException().Message
                            ?? (task.IsCanceled ? "the check was cancelled" : task.Result.ToString());
            Log.Error("Could not resolve all analytics dependencies: " + reason);
            return;
        }
        Log.Info("Analytics dependencies are available.");
        analytics?.SetAnalyticsCollectionEnabled(true);
        RemoteValues.Instance?.Initialize();
        Log.Info("RemoteConfig.");
    }

    // ---- rewarded video ----

    /// <summary>Called once consent allows it: starts the video service and loads the first video.</summary>
    public void InitializeMobileAds()
    {
        if (_adsStarted) return;
        _adsStarted = true;
        videoService?.Initialize(null);
        RequestRewardedAds();
    }

    public bool isRewardedVideoAvailable()
    {
        if (withoutAds) return false;
        if (rewardedVideoAd != null && rewardedVideoAd.CanShowAd()) return true;
        RequestRewardedAds();
        return false;
    }

    public void RequestRewardedAds()
    {
        if (withoutAds || _loading || videoService == null) return;
        _loading = true;
        videoService.Load(RewardedVideoAdID, _onLoaded!);
    }

    private void HandleRewardedAdLoaded(IRewardedVideo? video, string? error)
    {
        _loading = false;
        if (video == null)
        {
            Log.Error("Failed to load Rewarded Video: " + (error ?? ""));
            return;
        }
        if (rewardedVideoAd != null) rewardedVideoAd.OnAdFullScreenContentClosed -= _closed;
        rewardedVideoAd = video;
        video.OnAdFullScreenContentClosed += _closed;
    }

    private void HandleRewardedAdClosed() => RequestRewardedAds();

    public void ShowRewardedAD(Action adCallback)
    {
        var remote = RemoteValues.Instance;
        if (remote != null && !remote.GetRemoteValueAsBool(RemortConfigConstants.ShowAds)) return;
        // Kept only for a video that really plays: a callback left behind would also run on a later reward.
        if (!isRewardedVideoAvailable())
        {
            Log.Warning("No rewarded ad available.");
            return;
        }
        // This video's callback alone: one left by a skipped video (which never rewards) would pay again here.
        OnAdCompleted = adCallback;
        rewardedVideoAd!.Show(_onReward!);
    }

    /// <summary>The video service may call this off the main thread: it only logs and hands over.</summary>
    private void HandleUserEarnedReward(VideoReward reward)
    {
        Log.Info("User rewarded from Rewarded Video Ad.");
        MainThreadDispatcher.Instance.Enqueue(_runReward!);
    }

    private void RunRewardCallbacks()
    {
        // Taken as they run, so a second reward, however soon, finds nothing to run again.
        var callbacks = OnAdCompleted;
        OnAdCompleted = null;
        callbacks?.Invoke();
        if (IsAlive) Invoke(_nullify!, NullifyDelay);
    }

    public void nullifyEvent() => OnAdCompleted = null;

    public void ShowGenericPanel(bool noInternet, bool noVideo)
    {
        if (noInternet) panel_noInternet?.SetActive(true);
        else if (noVideo) panel_noVideo?.SetActive(true);
    }
}
