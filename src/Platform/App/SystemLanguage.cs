using System.Runtime.InteropServices;
using System.Text;

namespace MeadowHop.Platform;

/// <summary>
/// The player's language as a lower-case two- or three-letter code ("" when none can be told), read in a way that
/// cannot stop the game: a malformed locale variable is only a locale we do not know.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The language of this system: the OS's own call on Windows and macOS, the locale variables elsewhere.</summary>
    public static string Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return FromWindowsLanguageId(GetUserDefaultUILanguage());
            if (OperatingSystem.IsMacOS()) return Parse(MacPreferredLanguage());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { return ""; }
        return FromPosix(Environment.GetEnvironmentVariable);
    }

    /// <summary>The POSIX order for messages: LC_ALL, then LC_MESSAGES, then LANG; the first one set decides.</summary>
    public static string FromPosix(Func<string, string?> variable)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value)) return Parse(value);
        }
        return "";
    }

    /// <summary>
    /// The language part of a locale name such as "uk_UA.UTF-8", "be_BY@latin" or "ru-RU": two or three ASCII letters
    /// before the territory, code set or modifier. Anything else ("C", "POSIX", "en US", "x!", a list) is "".
    /// </summary>
    public static string Parse(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "";
        int end = locale.IndexOfAny(['_', '-', '.', '@']);
        var language = end < 0 ? locale.AsSpan() : locale.AsSpan(0, end);
        if (language.Length is < 2 or > 3) return "";
        var code = new StringBuilder(3);
        foreach (char c in language)
        {
            if (!char.IsAsciiLetter(c)) return "";
            code.Append(char.ToLowerInvariant(c));
        }
        // What follows the language must itself be a plain name, or the whole value is not a locale.
        foreach (char c in locale.AsSpan(language.Length))
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '@')) return "";
        return code.ToString();
    }

    /// <summary>A Windows language id's primary language, for the languages the game tells apart.</summary>
    public static string FromWindowsLanguageId(int id) => (id & 0x3ff) switch
    {
        0x09 => "en",
        0x19 => "ru",
        0x22 => "uk",
        0x23 => "be",
        _ => "",
    };

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    // The first of the user's preferred languages, e.g. "uk-UA".
    private static string? MacPreferredLanguage()
    {
        const string cf = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
        IntPtr list = CFLocaleCopyPreferredLanguages();
        if (list == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(list) < 1) return null;
            var first = CFArrayGetValueAtIndex(list, 0);
            var buffer = new byte[64];
            return CFStringGetCString(first, buffer, buffer.Length, 0x08000100) ? Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0) is var n and >= 0 ? n : buffer.Length) : null;
        }
        finally { CFRelease(list); }

        [DllImport(cf)] static extern IntPtr CFLocaleCopyPreferredLanguages();
        [DllImport(cf)] static extern nint CFArrayGetCount(IntPtr array);
        [DllImport(cf)] static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);
        [DllImport(cf)] [return: MarshalAs(UnmanagedType.U1)] static extern bool CFStringGetCString(IntPtr s, byte[] buffer, nint size, uint encoding);
        [DllImport(cf)] static extern void CFRelease(IntPtr o);
    }
}
