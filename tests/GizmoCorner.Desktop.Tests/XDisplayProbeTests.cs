/*
 * Starts the built game as a child process against a fake X display and checks that it exits with
 * a readable error. The test listens on a Unix socket named like an X server's, hangs up on
 * callers from a background task, and points DISPLAY at it. The socket must be listening before
 * the game starts, and the finally block stops the task and removes what was left on disk.
 * LinuxFactAttribute skips the test on other systems.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace GizmoCorner.Desktop.Tests;

public class XDisplayProbeTests
{
    /// <summary>
    /// A display that is there but refuses the game (here: a socket that hangs up at once, as a server denying
    /// access does) ends the start with a message, not with raylib dying on a null pointer.
    /// </summary>
    [LinuxFact]
    public void A_display_that_refuses_the_connection_is_reported_and_the_game_exits()
    {
        Directory.CreateDirectory("/tmp/.X11-unix");
        // Tries 900 to 998, well above usual display numbers; First throws if all of them are
        // taken.
        int n = Enumerable.Range(900, 99).First(i => !File.Exists($"/tmp/.X11-unix/X{i}"));
        var path = $"/tmp/.X11-unix/X{n}";
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(path));
        server.Listen(8);
        var cts = new CancellationTokenSource();
        var hangUp = Task.Run(async () =>
        {
            // Loops because a client may try more than once; cancelling or closing the socket ends
            // the task quietly.
            try { while (true) (await server.AcceptAsync(cts.Token)).Dispose(); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        });
        var data = Path.Combine(Path.GetTempPath(), "gizmo-xrefused-" + Guid.NewGuid().ToString("N"));
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var info = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "GizmoCorner.Desktop.dll"), "--data-dir", data, "--frames", "5" })
                info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = $":{n}";
            using var game = Process.Start(info)!;
            // Standard error is read asynchronously while standard output is drained, since a full
            // pipe on either would block the child.
            var errors = game.StandardError.ReadToEndAsync();
            game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(30_000), "the game did not stop");
            Assert.Equal(Program.ExitFailed, game.ExitCode);
            Assert.Contains($"Could not connect to the display DISPLAY=:{n}", errors.Result);
        }
        finally
        {
            cts.Cancel();
            server.Dispose();
            // Closing a Unix socket leaves its file behind, which would make this number look
            // taken next time.
            File.Delete(path);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Needs an X display socket: Linux only.";
    }
}
