using GizmoCorner.Desktop.Hosting;

namespace GizmoCorner.Desktop.Tests;

/// <summary>
/// Tests that open the real window. Without a display (on Linux: DISPLAY unset, or nothing listening on it)
/// they are reported as skipped: xunit 2 has no skip from inside a running test, but an attribute that sets
/// <c>Skip</c> when it is made does the same.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}
