namespace GizmoCorner.Desktop.Tests;

/// <summary>
/// Tests that open the real window. Without a display (DISPLAY unset on Linux) they are reported as skipped:
/// xunit 2 has no skip from inside a test, but an attribute that sets <c>Skip</c> when it is made does the same.
/// </summary>
public static class Display
{
    public static bool Available =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string SkipReason = "No display: DISPLAY is unset (run under xvfb-run to open the window).";
}

public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}
