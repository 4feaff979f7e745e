namespace GizmoCorner.Engine.Platform;

/// <summary>
/// Hands work from other threads (answers of outside services) to the main thread. Anyone may
/// <see cref="Enqueue"/>; the host calls <see cref="RunPending"/> once per frame on the main thread.
/// </summary>
public sealed class MainThreadDispatcher
{
    private static MainThreadDispatcher _instance = new();

    private readonly object _gate = new();
    // Two buffers swapped each frame so the per-frame path allocates nothing.
    private List<Action> _queued = new();
    private List<Action> _running = new();
    private bool _isRunning;

    public static MainThreadDispatcher Instance
    {
        get => Volatile.Read(ref _instance);
        set => Volatile.Write(ref _instance, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public int PendingCount
    {
        get
        {
            lock (_gate)
                return _queued.Count;
        }
    }

    public void Enqueue(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        lock (_gate)
            _queued.Add(call);
    }

    /// <summary>
    /// Runs, in order, the calls queued before this call began; calls they queue wait for the next
    /// frame. A failing call is logged and the rest still run.
    /// </summary>
    public void RunPending()
    {
        lock (_gate)
        {
            if (_isRunning)
                throw new InvalidOperationException("RunPending is already running; it cannot be called from a queued call.");
            if (_queued.Count == 0)
                return;
            (_queued, _running) = (_running, _queued);
            _isRunning = true;
        }

        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                try
                {
                    _running[i]();
                }
                catch (Exception ex)
                {
                    Log.Error("Main-thread call failed: " + ex);
                }
            }
        }
        finally
        {
            _running.Clear();
            lock (_gate)
                _isRunning = false;
        }
    }
}
