using System.Runtime.InteropServices;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// SIGINT and SIGTERM ask for an orderly quit at the end of the current frame instead of killing the process
/// (saves run). A second signal while the first is still pending is let through, so a stuck game can be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _raised;

    public bool Raised => _raised;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_raised) return; // second time: default handling ends the process
        _raised = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
