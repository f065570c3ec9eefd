using System.Runtime.InteropServices;

namespace MeadowHop.Platform.Raylib;

/// <summary>
/// The shared libraries the window opens, loaded while the display probe waits for the X server: a server that has
/// just reset itself (its last client left) answers some tens of milliseconds late, and the GL driver takes about as
/// long to load, so the two overlap instead of following each other.
/// </summary>
internal static partial class WindowLibraries
{
    private const int RTLD_NOW = 2, RTLD_GLOBAL = 0x100;
    private static readonly object gate = new();
    private static IntPtr raylib;

    // Raylib's windowing code opens these by name as the window opens.
    private static readonly string[] X11Extensions =
    [
        "libXcursor.so.1", "libXinerama.so.1", "libXi.so.6", "libXrandr.so.2", "libXxf86vm.so.1",
        "libX11-xcb.so.1", "libXrender.so.1", "libXext.so.6",
    ];

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpen(string path, int flags);

    /// <summary>Raylib from beside the executable, found at once instead of after the system's search paths.</summary>
    public static void UseBundledRaylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        NativeLibrary.SetDllImportResolver(typeof(Raylib_cs.Raylib).Assembly,
            (name, _, _) => name == Raylib_cs.Raylib.NativeLibName ? RaylibReference() : IntPtr.Zero);
    }

    // Each answer is a reference of its own: two threads making their first raylib call at once each get one, and the
    // runtime frees the loser's; handing both the one kept handle let that free unload raylib under the winner.
    private static IntPtr RaylibReference()
    {
        if (Raylib() == IntPtr.Zero) return IntPtr.Zero;
        return NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "libraylib.so"), out var reference) ? reference : IntPtr.Zero;
    }

    private static IntPtr Raylib()
    {
        lock (gate)
        {
            if (raylib == IntPtr.Zero)
            {
                var beside = Path.Combine(AppContext.BaseDirectory, "libraylib.so");
                if (!File.Exists(beside) || !NativeLibrary.TryLoad(beside, out raylib)) raylib = IntPtr.Zero;
            }
            return raylib;
        }
    }

    /// <summary>
    /// Loads what the window will open while <paramref name="waiting"/> holds: the small libraries in any case (the
    /// window needs them next), the GL driver only if the wait is still on by then, since its loading cannot be cut
    /// short and would hold up the window's own library loads behind it. What is not found is left for the window.
    /// </summary>
    public static void LoadWhile(Func<bool> waiting)
    {
        if (!OperatingSystem.IsLinux()) return;
        Raylib();
        foreach (var name in X11Extensions) NativeLibrary.TryLoad(name, out _);
        // The GL dispatch library Raylib's windowing code asks for first.
        NativeLibrary.TryLoad("libGLX.so.0", out _);
        if (!waiting() || SoftwareDriver() is not { } driver) return;
        NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
        // As Mesa opens it: bound at once, so the window does not bind its many functions one first call at a time.
        try { DlOpen(driver, RTLD_NOW | RTLD_GLOBAL); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { NativeLibrary.TryLoad(driver, out _); }
    }

    /// <summary>
    /// Mesa's software driver, when the machine has no graphics device for GL to open (a virtual machine, a display
    /// server in memory): then it is the driver the window will load, and the largest library it loads.
    /// </summary>
    private static string? SoftwareDriver()
    {
        bool forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0";
        if (!forced && (Directory.Exists("/dev/dri") || File.Exists("/dev/nvidiactl"))) return null;
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        var folders = (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(triplet != null ? [$"/usr/lib/{triplet}/dri"] : [])
            .Concat(["/usr/lib64/dri", "/usr/lib/dri"]);
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
