using System.Runtime.InteropServices;

namespace MeadowHop.Platform.Raylib;

/// <summary>
/// The game reads no typed text, only keys, so the X input method the window opens needs no compose table (the
/// sequences that turn dead keys into accented letters): reading the system's, some thousands of lines parsed twice,
/// is a fifth of the time the window takes to open. While the window opens, Xlib is pointed at an empty table.
/// Other threads may read the environment meanwhile: a new variable goes at the end of the C library's list and
/// leaves it as the last one, so no entry they read moves.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    /// <summary>Runs <paramref name="open"/> with the empty table; the variable is as it was afterwards, for the programs the game starts.</summary>
    public static void LeftOutWhile(Action open)
    {
        string? before = null;
        bool set = false;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                before = Setting;
                Setting = "/dev/null";
                set = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { open(); }
        finally
        {
            if (set) Setting = before;
        }
    }

    /// <summary>The compose table Xlib reads, as the C library holds it (not the runtime's copy of the environment).</summary>
    internal static string? Setting
    {
        get => Marshal.PtrToStringUTF8(GetEnv(Variable));
        set
        {
            if (value != null) SetEnv(Variable, value, 1);
            else UnsetEnv(Variable);
        }
    }
}
