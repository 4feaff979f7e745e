using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Game.Services;

/// <summary>An analytics service on this machine: its dependency check answers a moment later on a worker thread.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    private volatile bool _collecting;

    public TimeSpan CheckDelay = TimeSpan.FromMilliseconds(200);
    public DependencyStatus Status = DependencyStatus.Available;

    public bool CollectionEnabled => _collecting;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var delay = CheckDelay;
        var status = Status;
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            return status;
        });
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;
}
