using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using EngineLog = GizmoCorner.Engine.Platform.Log;

namespace GizmoCorner.Game.Services;

/// <summary>
/// The remote flags, with local defaults. Until <see cref="Initialize"/> has run every flag reads true, so a
/// run in which the remote service never starts keeps every feature on.
/// </summary>
public class RemoteValues : Behaviour
{
    private const string LogPrefix = "RemoteConfig::";
    private static readonly TimeSpan CacheExpiration = TimeSpan.FromSeconds(60);

    private static RemoteValues? _instance;

    public bool is_initialized;
    public Dictionary<string, object> defaults = new();
    public string CP_String = "";
    public SceneObject? warningDailoge;
    /// <summary>The remote-configuration service; the scene hands it in.</summary>
    public IRemoteConfigService? remoteConfig;

    /// <summary>The one instance of the run; the first one in the scene is taken when none is registered yet.</summary>
    public static RemoteValues? Instance
    {
        get
        {
            if (_instance is { IsAlive: true }) return _instance;
            _instance = SceneObject.FindFirst<RemoteValues>();
            if (_instance != null) _instance.Object.KeepAcrossScenes = true;
            return _instance;
        }
    }

    internal static void ClearInstance() => _instance = null;

    protected override void Awake()
    {
        // A copy that arrives with a later scene gives way to the registered one.
        if (_instance is { IsAlive: true } && _instance != this)
        {
            Destroy(Object);
            return;
        }
        _instance = this;
        Object.KeepAcrossScenes = true;
    }

    public void Initialize()
    {
        if (is_initialized) return;
        defaults = new Dictionary<string, object>
        {
            [RemortConfigConstants.isRewarded] = true,
            [RemortConfigConstants.ShowAds] = true,
            [RemortConfigConstants.BothBannerOFF] = false,
            [RemortConfigConstants.ShowAppOpen] = true,
        };
        var service = remoteConfig;
        if (service != null)
        {
            service.SetDefaults(defaults);
            Log("Fetching data...");
            // The fetch ends on a worker thread; FetchComplete only logs and asks the service to activate.
            service.FetchAsync(CacheExpiration).ContinueWith(FetchComplete, TaskScheduler.Default);
        }
        is_initialized = true;
    }

    public bool GetRemoteValueAsBool(string key)
    {
        if (!is_initialized) return true;
        // Without a service the registered defaults are what the service would answer.
        var service = remoteConfig;
        if (service != null) return service.GetBoolean(key);
        return defaults.TryGetValue(key, out var value) && value is bool b && b;
    }

    /// <summary>Runs when the fetch task ends, on whatever thread ended it.</summary>
    public void FetchComplete(Task task)
    {
        if (task.IsCanceled) Log("Fetch canceled.");
        else if (task.IsFaulted) Log("Fetch encountered an error.");
        else if (task.IsCompleted) Log("Fetch completed successfully!");

        var service = remoteConfig;
        if (service == null) return;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.Activate();
                Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
            case LastFetchStatus.Pending:
                Log("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Error:
                        Log("Fetch failed for unknown reason");
                        break;
                    case FetchFailureReason.Throttled:
                        Log("Fetch throttled until " + info.ThrottledEndTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
                break;
        }
    }

    private static void Log(string message) => EngineLog.Info(LogPrefix + message);
}
