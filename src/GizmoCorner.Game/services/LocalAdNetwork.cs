using System.Globalization;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Services;

/// <summary>
/// A rewarded-video network that runs on this machine and behaves like a real one: loads answer a while
/// later and live units sometimes have nothing to fill; a video plays full screen for a few seconds with a
/// countdown, reports its reward from a worker thread, and tells when it has been closed. Its clocks are the
/// frame clock's real time, so the answers come at the same moments in a headless run.
/// </summary>
public class LocalAdNetwork : Behaviour, IRewardedVideoService
{
    public const string TestUnitId = "local-test-rewarded-video";

    public float initializeSeconds = 0.3f;
    public float loadSeconds = 1.5f;
    /// <summary>Chance that a live unit has no video to fill; the test unit always fills.</summary>
    public float noFillChance = 0.2f;
    public float videoSeconds = 5f;
    public string rewardType = "cash";
    public double rewardAmount = 100;
    public int seed = 20240;

    // The player, laid out by the scene.
    public SceneObject? panel_video;
    public Label? text_countdown;
    public Image? image_progress;
    public SceneObject? button_skip;
    public SceneObject? button_close;
    /// <summary>The video's "frames": shown one after another across its length.</summary>
    public SceneObject[] frames = Array.Empty<SceneObject>();

    private struct Pending
    {
        public float TimeLeft;
        public Action Answer;
    }

    private readonly List<Pending> _pending = new();
    private Random? _random;
    private bool _initialized;

    private LocalVideo? _playing;
    private Action<VideoReward>? _onReward;
    private float _played;
    private bool _rewarded;
    private int _shownSecond = -1, _shownFrame = -1;

    public string TestRewardedUnitId => TestUnitId;

    public bool IsInitialized => _initialized;
    public bool IsPlaying => _playing != null;
    public int LoadsStarted { get; private set; }

    protected override void Awake() => Object.KeepAcrossScenes = true;

    public void Initialize(Action? onInitialized)
    {
        _initialized = true;
        if (onInitialized != null) After(initializeSeconds, onInitialized);
    }

    public void Load(string adUnitId, Action<IRewardedVideo?, string?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        LoadsStarted++;
        After(loadSeconds, () =>
        {
            string? error = LoadError(adUnitId);
            if (error != null) onLoaded(null, error);
            else onLoaded(new LocalVideo(this), null);
        });
    }

    private string? LoadError(string adUnitId)
    {
        if (!_initialized) return "The ad service has not been started.";
        if (!Device.Current.IsNetworkReachable) return "Network error: the ad server cannot be reached.";
        if (string.IsNullOrEmpty(adUnitId)) return "Invalid ad unit id.";
        _random ??= new Random(seed);
        if (adUnitId != TestUnitId && _random.NextDouble() < noFillChance) return "No fill.";
        return null;
    }

    private void After(float seconds, Action answer) => _pending.Add(new Pending { TimeLeft = seconds, Answer = answer });

    protected override void Update()
    {
        float dt = Clock.UnscaledDeltaTime;
        // Answers may queue further work; that waits for the next frame.
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _pending[i];
            p.TimeLeft -= dt;
            _pending[i] = p;
        }
        for (int i = 0; i < n;)
        {
            if (_pending[i].TimeLeft > 0f) { i++; continue; }
            var answer = _pending[i].Answer;
            _pending.RemoveAt(i);
            n--;
            answer();
        }

        if (_playing != null) AdvancePlayback(dt);
    }

    // ---- playback ----

    private void Play(LocalVideo video, Action<VideoReward> onReward)
    {
        _playing = video;
        _onReward = onReward;
        _played = 0f;
        _rewarded = false;
        _shownSecond = _shownFrame = -1;
        button_skip?.SetActive(true);
        button_close?.SetActive(false);
        panel_video?.SetActive(true);
        AdvancePlayback(0f);
    }

    private void AdvancePlayback(float dt)
    {
        _played = MathF.Min(_played + dt, videoSeconds);
        float length = MathF.Max(videoSeconds, 0.001f);
        if (image_progress != null) image_progress.FillAmount = _played / length;

        int frame = frames.Length == 0 ? -1 : Math.Min(frames.Length - 1, (int)(_played / length * frames.Length));
        if (frame != _shownFrame)
        {
            for (int i = 0; i < frames.Length; i++) frames[i]?.SetActive(i == frame);
            _shownFrame = frame;
        }

        int left = (int)MathF.Ceiling(videoSeconds - _played);
        if (!_rewarded && left != _shownSecond && text_countdown != null)
        {
            _shownSecond = left;
            text_countdown.Text = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
        }

        if (_rewarded || _played < videoSeconds) return;
        _rewarded = true;
        if (text_countdown != null) text_countdown.Text = "Reward earned!";
        button_skip?.SetActive(false);
        button_close?.SetActive(true);
        // Like a real network, the reward is reported from a thread of the service's own.
        var onReward = _onReward;
        var reward = new VideoReward(rewardType, rewardAmount);
        if (onReward != null) ThreadPool.QueueUserWorkItem(_ => onReward(reward));
    }

    /// <summary>The close button: shown once the reward is earned.</summary>
    public void CloseVideo() => EndPlayback();

    /// <summary>The skip button: leaves before the end, without a reward.</summary>
    public void SkipVideo() => EndPlayback();

    private void EndPlayback()
    {
        var video = _playing;
        if (video == null) return;
        _playing = null;
        _onReward = null;
        panel_video?.SetActive(false);
        video.RaiseClosed();
    }

    private sealed class LocalVideo(LocalAdNetwork network) : IRewardedVideo
    {
        private bool _shown;

        public event Action? OnAdFullScreenContentClosed;

        public bool CanShowAd() => !_shown && network.IsAlive && network._playing == null;

        public void Show(Action<VideoReward> onReward)
        {
            ArgumentNullException.ThrowIfNull(onReward);
            if (!CanShowAd()) return;
            _shown = true;
            network.Play(this, onReward);
        }

        public void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    }
}
