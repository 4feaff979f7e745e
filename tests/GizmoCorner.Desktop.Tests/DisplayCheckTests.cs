/*
 * Checks when opening a window is refused and with what reason, over combinations of platform
 * need, DISPLAY value and a listening server.
 */
using GizmoCorner.Desktop.Hosting;

namespace GizmoCorner.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(false, null, false, null)]           // Windows, macOS: no X needed
    [InlineData(true, null, true, "DISPLAY is not set")]
    [InlineData(true, "  ", true, "DISPLAY is not set")]
    [InlineData(true, ":99", true, null)]
    [InlineData(true, ":0.0", true, null)]
    [InlineData(true, ":7", false, "nothing is listening on DISPLAY=:7")]
    [InlineData(true, "remote:0", false, null)]      // remote servers can only be tried
    public void The_window_is_only_opened_where_a_display_can_take_it(bool needsX, string? display, bool listening, string? problem)
    {
        // The lambda stands in for the probe and gives the same answer for any display, so no X
        // server is needed.
        var found = DisplayCheck.Problem(needsX, display, _ => listening);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
