using System.Runtime.InteropServices;

namespace MeadowHop.Platform.Raylib;

/// <summary>
/// Tries the X server the window would open on. Raylib goes on drawing after GLFW fails to reach the display and
/// crashes in the GL setup, so a server that refuses the connection (no authorisation, say) is found first.
/// </summary>
internal static partial class X11Probe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>False when the display named by DISPLAY cannot be opened; true when it can or there is no Xlib to ask.</summary>
    public static bool CanConnect()
    {
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return true; }
        catch (EntryPointNotFoundException) { return true; }
    }
}
