using System.Diagnostics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.Persistence;
using GizmoCorner.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace GizmoCorner.Game.Tests.Robustness;

/// <summary>
/// The data folder on a small tmpfs of its own, made read-only or filled up while the game runs. Root ignores
/// file modes, so the folder's own mount is what refuses the writes. Without the right to mount (not root, no
/// tmpfs) the tests say so and skip.
/// </summary>
public sealed class DiskTroubleTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _mount = Path.Combine(Path.GetTempPath(), "gizmo-disk-" + Guid.NewGuid().ToString("N"));
    private bool _mounted;

    private string Data => Path.Combine(_mount, "GizmoCorner");

    public void Dispose()
    {
        GameStatics.ResetForNewRun();
        if (_mounted) Run("umount", "-l", _mount);
        try { Directory.Delete(_mount, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal static int Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    /// <summary>Mounts a small tmpfs for the data folder; false (the test skips) where the machine does not allow it.</summary>
    private bool TryMount(string size)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Directory.CreateDirectory(_mount);
        _mounted = Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", _mount) == 0;
        return _mounted;
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    private static string? Banner() =>
        World.FindWithName("SaveProblemBanner") is { } b ? World.FindWithName("SaveProblemText")!.GetComponent<Engine.Ui.Label>()!.Text : null;

    private static void BuyPhonesAtTheComputer(PlayerDriver p)
    {
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        p.WalkTo(Scenes.StoreLayout.OrderComputer + new System.Numerics.Vector3(0f, 0f, -1.3f));
        p.Use(computer.Node.Find("Screen")!.Position, computer);
        p.Click("StoreTab");
        p.Click("PhoneEntryAdd");
        p.Click(Scenes.Gameplay.TutorialBuilder.BuyButton);
        p.Click(Scenes.Gameplay.TutorialBuilder.CloseStoreButton);
    }

    [TmpfsTheory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void Saving_fails_the_banner_says_so_play_goes_on_and_nothing_saved_is_damaged(string trouble)
    {
        Assert.True(TryMount("2m"), "mounting a tmpfs worked when the tests were found, but not now");
        var host = EventSaveTests.StartStore(Data, fresh: true, out var p);
        try
        {
            BuyPhonesAtTheComputer(p);
            p.Frames(2);
            Assert.Null(Banner());
            var saved = Snapshot(_mount);
            float cashSaved = PrefKeys.Cash;
            string filler = Path.Combine(_mount, "filler");
            if (trouble == "read-only") Assert.Equal(0, Run("mount", "-o", "remount,ro", _mount));
            else
            {
                // Fill every free block: the next write finds no room.
                using var f = new FileStream(filler, FileMode.Create);
                var block = new byte[64 * 1024];
                try { while (true) f.Write(block); } catch (IOException) { }
                saved = Snapshot(_mount).Where(kv => kv.Key != filler).ToDictionary();
            }

            // The next purchase cannot be saved: the banner says why, and the crate is still delivered and usable.
            int crates = SceneObject.FindAll<CrateInteractable>().Count;
            BuyPhonesAtTheComputer(p);
            p.Frames(2);
            Assert.Equal(crates + 1, SceneObject.FindAll<CrateInteractable>().Count);
            string expected = trouble == "read-only" ? "Could not save: the save folder is read-only" : "Could not save: the disk is full";
            Assert.Equal(expected, Banner());
            output.WriteLine($"banner: {Banner()}");
            p.Wait(2f);
            Assert.Equal(expected, Banner()); // it stays

            // Nothing already saved is damaged, and the money on disk is the money before the unsaved purchase.
            foreach (var (file, bytes) in saved)
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{file} changed on a disk that refused writes");
            Assert.Equal(cashSaved, new Engine.Storage.PreferencesStore(Path.Combine(Data, "prefs.json")).GetFloat("Cash"));

            // Room again: the next save point writes everything it could not, and the banner goes.
            if (trouble == "read-only") Assert.Equal(0, Run("mount", "-o", "remount,rw", _mount));
            else File.Delete(filler);
            p.Tap(Engine.Input.Key.Escape); // the pause menu is a save point
            Assert.Null(Banner());
            Assert.Equal(PrefKeys.Cash, new Engine.Storage.PreferencesStore(Path.Combine(Data, "prefs.json")).GetFloat("Cash"));
            Assert.Equal(crates + 1, new Engine.Storage.SaveFileStore().GetKeys(FilePathContainer.GetSavePathForCrateData()).Count);
        }
        finally
        {
            if (trouble == "read-only") Run("mount", "-o", "remount,rw", _mount);
            host.Dispose(); // an orderly quit that must not throw, whatever the disk did
        }
    }

    [TmpfsFact]
    public void A_quit_on_a_read_only_folder_ends_in_order_and_keeps_the_last_good_saves()
    {
        Assert.True(TryMount("2m"), "mounting a tmpfs worked when the tests were found, but not now");
        var host = EventSaveTests.StartStore(Data, fresh: true, out var p);
        BuyPhonesAtTheComputer(p);
        p.Frames(2);
        var saved = Snapshot(_mount);
        Assert.Equal(0, Run("mount", "-o", "remount,ro", _mount));
        try
        {
            p.Wait(1f);
            var log = Engine.Platform.Log.Capture();
            host.Dispose(); // every tear-down save fails; none stops another, and the quit itself does not throw
            Assert.Contains(log.Lines, l => l.Message.Contains("Could not save", StringComparison.Ordinal) && l.Message.Contains("DayTime", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Message.Contains("Could not save", StringComparison.Ordinal) && l.Message.Contains("ShelfData", StringComparison.Ordinal));
            log.Dispose();
            foreach (var (file, bytes) in saved)
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{file} changed");
        }
        finally
        {
            Run("mount", "-o", "remount,rw", _mount);
        }
    }
}

/// <summary>Runs where a tmpfs can be mounted (root on Linux); elsewhere the test reports itself skipped, saying why.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (TmpfsCheck.Problem is { } problem) Skip = problem;
    }
}

public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute()
    {
        if (TmpfsCheck.Problem is { } problem) Skip = problem;
    }
}

internal static class TmpfsCheck
{
    private static readonly Lazy<string?> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "Needs Linux, to mount a small tmpfs for the data folder.";
        if (!Environment.IsPrivilegedProcess) return "Needs root, to mount a small tmpfs (as root, file modes alone would not refuse writes).";
        string dir = Path.Combine(Path.GetTempPath(), "gizmo-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (DiskTroubleTests.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0)
                return "This machine does not allow mounting a tmpfs (no mount right in this container).";
            DiskTroubleTests.Run("umount", dir);
            return null;
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    });

    public static string? Problem => Probe.Value;
}
