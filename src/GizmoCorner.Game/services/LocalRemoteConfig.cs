/*
 * Moves flag values through three stages: SetServerValue fills the server's table, FetchAsync
 * copies that table after a delay, and Activate puts the copy into use. GetBoolean reads the
 * activated values first and the defaults second, so a fetch alone changes no flag. One lock
 * guards the tables, the fetch times and the status, and it is released during the delay.
 */
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Game.Services;

/// <summary>
/// A remote-configuration service on this machine. Its "server" answers <see cref="SetServerValue"/>'s
/// values a moment after a fetch, on a worker thread; without a network the fetch fails, and fetching too
/// often is throttled as a real server would. Safe to use from any thread.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const int MaxFetchesPerHour = 5;
    private static readonly TimeSpan ThrottleWindow = TimeSpan.FromHours(1);

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _server = new();
    private readonly Dictionary<string, object> _defaults = new();
    private Dictionary<string, object> _fetched = new();
    private Dictionary<string, object> _active = new();
    private readonly List<DateTime> _fetchTimes = new();
    /// <summary>
    /// True from a successful fetch until Activate takes its values.
    /// </summary>
    private bool _hasUnactivated;
    private DateTime? _lastFetched;
    private RemoteConfigInfo _info = new(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public TimeSpan FetchDelay = TimeSpan.FromMilliseconds(800);

    /// <summary>What the server answers for a key from the next fetch on.</summary>
    public void SetServerValue(string key, object value)
    {
        lock (_gate) _server[key] = value;
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            _defaults.Clear();
            foreach (var pair in defaults) _defaults[pair.Key] = pair.Value;
        }
    }

    public RemoteConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = DateTime.UtcNow;
        lock (_gate)
        {
            // A recent success answers at once and leaves Info as it was. With a 60-second
            // expiration, a call 30 seconds after a success starts no fetch, while one after 60
            // seconds does.
            if (_lastFetched is { } last && now - last < cacheExpiration) return Task.CompletedTask;
            _fetchTimes.RemoveAll(t => now - t >= ThrottleWindow);
            if (_fetchTimes.Count >= MaxFetchesPerHour)
            {
                // Times are appended in order, so the first is the oldest and its expiry frees the
                // next slot. Five fetches from 10:00 to 10:20 make a sixth at 10:30 fail, with a
                // throttle end of 11:00.
                _info = _info with
                {
                    LastFetchStatus = LastFetchStatus.Failure,
                    LastFetchFailureReason = FetchFailureReason.Throttled,
                    ThrottledEndTime = _fetchTimes[0] + ThrottleWindow,
                };
                return Task.FromException(new InvalidOperationException("Fetch throttled."));
            }
            // Counted before the outcome is known, so failed fetches use up the hourly allowance
            // too.
            _fetchTimes.Add(now);
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        var delay = FetchDelay;
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            bool reachable = Device.Current.IsNetworkReachable;
            lock (_gate)
            {
                if (reachable)
                {
                    // A fresh copy, so later SetServerValue calls alter neither these values nor
                    // the table that Activate may have shared with _active.
                    _fetched = new Dictionary<string, object>(_server);
                    _hasUnactivated = true;
                    _lastFetched = DateTime.UtcNow;
                    _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = _lastFetched.Value };
                }
                else
                {
                    _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                }
            }
            // Thrown after the status is stored, so a continuation on the faulted task already
            // reads the failure from Info.
            if (!reachable) throw new IOException("The remote configuration server cannot be reached.");
        });
    }

    /// <summary>
    /// Returns false when nothing new has been fetched since the last activation.
    /// </summary>
    public bool Activate()
    {
        lock (_gate)
        {
            if (!_hasUnactivated) return false;
            _active = _fetched;
            _hasUnactivated = false;
            return true;
        }
    }

    public bool GetBoolean(string key)
    {
        lock (_gate)
        {
            // A value that is not readable as a boolean falls through to the default: "True" is
            // accepted, but "1" is not. A key with no usable value in either table reads false.
            if (_active.TryGetValue(key, out var value) && TryBool(value, out bool active)) return active;
            if (_defaults.TryGetValue(key, out var fallback) && TryBool(fallback, out bool byDefault)) return byDefault;
            return false;
        }
    }

    // Remote values arrive as text as often as not.
    private static bool TryBool(object value, out bool result)
    {
        switch (value)
        {
            case bool b: result = b; return true;
            case string s when bool.TryParse(s, out bool parsed): result = parsed; return true;
            default: result = false; return false;
        }
    }
}
