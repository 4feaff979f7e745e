namespace GizmoCorner.Engine.Platform;

// The outside services a phone game leans on: rewarded video, the user-consent step, remote
// configuration and analytics. The game sees only these seams. Implementations behave like the real
// services: they answer later, some answers arrive on another thread, and any of them can fail.

/// <summary>A loaded rewarded video; it can be shown once.</summary>
public interface IRewardedVideo
{
    bool CanShowAd();

    /// <summary>Plays the video. <paramref name="onReward"/> runs once the reward is earned, on any thread.</summary>
    void Show(Action<VideoReward> onReward);

    /// <summary>Raised on the main thread once the video's full-screen content has closed.</summary>
    event Action? OnAdFullScreenContentClosed;
}

public readonly record struct VideoReward(string Type, double Amount);

public interface IRewardedVideoService
{
    /// <summary>Starts the service; <paramref name="onInitialized"/> runs later on the main thread.</summary>
    void Initialize(Action? onInitialized);

    /// <summary>
    /// Loads a video for an ad unit. The answer comes later on the main thread: a video, or null and the
    /// reason it failed.
    /// </summary>
    void Load(string adUnitId, Action<IRewardedVideo?, string?> onLoaded);

    /// <summary>The network's published test unit for rewarded video; it always behaves, and never pays.</summary>
    string TestRewardedUnitId { get; }
}

public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

public enum PrivacyOptionsRequirementStatus { Unknown, Required, NotRequired }

public enum DebugGeography { Disabled, EEA, NotEEA }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography;
    public List<string> TestDeviceHashedIds = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent;
    public ConsentDebugSettings? ConsentDebugSettings;
}

public sealed record ConsentError(string Message);

public interface IConsentService
{
    /// <summary>Asks for the user's consent state; <paramref name="onUpdated"/> runs later on the main thread (null = no error).</summary>
    void Update(ConsentRequestParameters request, Action<ConsentError?> onUpdated);

    ConsentStatus ConsentStatus { get; }
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }

    /// <summary>Shows the consent form when one is required; <paramref name="onDismissed"/> runs on the main thread.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);

    bool CanRequestAds();
}

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

public readonly record struct RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);

/// <summary>Remote flags. Every member may be called from any thread.</summary>
public interface IRemoteConfigService
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the flags unless the last fetched ones are younger than <paramref name="cacheExpiration"/>; ends on a worker thread.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values current; false when there was nothing new.</summary>
    bool Activate();

    /// <summary>The activated value of the key, else its default, else false.</summary>
    bool GetBoolean(string key);

    RemoteConfigInfo Info { get; }
}

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableUpdating, UnavailableOther }

public interface IAnalyticsService
{
    /// <summary>Checks, and where it can repairs, what the service needs on the device; ends on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);
}
