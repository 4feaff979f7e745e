using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Game.Tests.Services;

/// <summary>A video service whose loads the test answers by hand.</summary>
internal sealed class FakeVideoService : IRewardedVideoService
{
    public readonly List<Action<IRewardedVideo?, string?>> Pending = new();
    public int Loads;
    public bool Initialized;
    public string? LastUnit;

    public string TestRewardedUnitId => "fake-test-unit";

    public void Initialize(Action? onInitialized)
    {
        Initialized = true;
        onInitialized?.Invoke();
    }

    public void Load(string adUnitId, Action<IRewardedVideo?, string?> onLoaded)
    {
        Loads++;
        LastUnit = adUnitId;
        Pending.Add(onLoaded);
    }

    public FakeVideo Fill()
    {
        var video = new FakeVideo();
        Answer(video, null);
        return video;
    }

    public void Fail(string error) => Answer(null, error);

    private void Answer(IRewardedVideo? video, string? error)
    {
        var answer = Pending[0];
        Pending.RemoveAt(0);
        answer(video, error);
    }
}

/// <summary>A loaded video: showing it keeps the reward handler, for the test to call from wherever it likes.</summary>
internal sealed class FakeVideo : IRewardedVideo
{
    public Action<VideoReward>? Reward;
    public int Shows;

    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => Shows == 0;

    public void Show(Action<VideoReward> onReward)
    {
        Shows++;
        Reward = onReward;
    }

    public void Close() => OnAdFullScreenContentClosed?.Invoke();

    /// <summary>Reports the reward from a worker thread, as a real network does, and waits for it to be handed over.</summary>
    public void RewardFromWorker() => Task.Run(() => Reward!(new VideoReward("cash", 100))).Wait();
}

/// <summary>A remote-configuration service whose last-fetch state the test sets.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigService
{
    public RemoteConfigInfo State;
    public int Activations;
    public readonly Dictionary<string, bool> Values = new();
    public IReadOnlyDictionary<string, object>? Defaults;
    public TaskCompletionSource Fetch = new();

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => Defaults = defaults;
    public Task FetchAsync(TimeSpan cacheExpiration) => Fetch.Task;
    public bool Activate() { Activations++; return true; }
    public bool GetBoolean(string key) => Values.TryGetValue(key, out bool v) ? v : Defaults?[key] is true;
    public RemoteConfigInfo Info => State;
}
