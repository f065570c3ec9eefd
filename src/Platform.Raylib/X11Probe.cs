using System.Runtime.InteropServices;

namespace MeadowHop.Platform.Raylib;

/// <summary>
/// Tries the X server the window would open on. Raylib goes on drawing after GLFW fails to reach the display and
/// crashes in the GL setup, so a server that refuses the connection (no authorisation, say) is found first.
/// </summary>
internal static partial class X11Probe
{
    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    private static IntPtr kept;

    /// <summary>False when the display named by DISPLAY cannot be opened; true when it can or there is no Xlib to ask.</summary>
    public static bool CanConnect()
    {
        if (kept != IntPtr.Zero) return true;
        try
        {
            // The window and the sound library use Xlib from two threads later on: that needs XInitThreads as the
            // process's first Xlib call, which this now is.
            XInitThreads();
        }
        catch (DllNotFoundException) { return true; }
        catch (EntryPointNotFoundException) { return true; }
        // The server answers on a thread of its own; a slow answer leaves time to load the window's libraries here.
        IntPtr d = IntPtr.Zero;
        var asking = new Thread(() => d = XOpenDisplay(null)) { IsBackground = true, Name = "Display probe" };
        asking.Start();
        WindowLibraries.LoadWhile(() => asking.IsAlive);
        asking.Join();
        if (d == IntPtr.Zero) return false;
        // Kept open for the process's life: closing it just before the window opens its own connection made
        // the GL context fail now and then (the GL library keys its state by the connection's address), and a
        // server left without clients resets itself, which the window's connection would then wait for.
        kept = d;
        return true;
    }
}
