using System.Runtime.InteropServices;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// glFlush through the pointer raylib's GL loader keeps: hands the draws queued so far to the driver, so a
/// software renderer's drawing threads start filling pixels while the next draws are still being sent.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot)) return null;
            return (delegate* unmanaged<void>)*(nint*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
