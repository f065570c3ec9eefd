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

    public enum Answer { Connected, Refused, Silent }

    /// <summary>Whether the display named by DISPLAY opens (Connected too when there is no Xlib to ask), refuses, or says nothing for <paramref name="patience"/>.</summary>
    public static Answer Connect(TimeSpan patience)
    {
        if (kept != IntPtr.Zero) return Answer.Connected;
        try
        {
            // The window and the sound library use Xlib from two threads later on: that needs XInitThreads as the
            // process's first Xlib call, which this now is.
            XInitThreads();
        }
        catch (DllNotFoundException) { return Answer.Connected; }
        catch (EntryPointNotFoundException) { return Answer.Connected; }
        // The server answers on a thread of its own; a slow answer leaves time to load the window's libraries here.
        IntPtr d = IntPtr.Zero;
        var asking = new Thread(() => d = XOpenDisplay(null)) { IsBackground = true, Name = "Display probe" };
        asking.Start();
        WindowLibraries.LoadWhile(() => asking.IsAlive);
        // A socket that takes the connection and never answers would hold the start for ever.
        if (!asking.Join(patience)) return Answer.Silent;
        if (d == IntPtr.Zero) return Answer.Refused;
        // Kept open for the process's life: closing it just before the window opens its own connection made
        // the GL context fail now and then (the GL library keys its state by the connection's address), and a
        // server left without clients resets itself, which the window's connection would then wait for.
        kept = d;
        return Answer.Connected;
    }
}
