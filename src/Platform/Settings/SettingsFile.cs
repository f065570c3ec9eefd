using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MeadowHop.Platform;

/// <summary>
/// The settings file on disk, read and written so that nothing the player put there can hang, exhaust or trick the
/// game: only a regular file of a sane size is read, and the new file is made under a fresh temporary name.
/// </summary>
internal static class SettingsFile
{
    /// <summary>No settings file of ours comes near this; anything larger is not one.</summary>
    public const int MaxBytes = 1 << 20;

    public enum Outcome { Read, Missing, CannotRead, NotAFile }

    public readonly record struct Result(Outcome Outcome, byte[]? Bytes, string? Problem);

    /// <summary>The bytes of the file, or why there are none. Never waits on a pipe, never reads a device dry.</summary>
    public static Result Read(string path)
    {
        if (Directory.Exists(path)) return new Result(Outcome.CannotRead, null, "it is a folder");
        SafeFileHandle handle;
        try
        {
            if (OperatingSystem.IsWindows() || !Posix.Available) handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            else
            {
                // Without O_NONBLOCK opening a pipe waits for a writer that never comes.
                int fd = Posix.open(path, Posix.ReadNonBlocking);
                if (fd < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    return errno is Posix.ENOENT or Posix.ENOTDIR
                        ? new Result(Outcome.Missing, null, null)
                        : new Result(Outcome.CannotRead, null, Marshal.GetPInvokeErrorMessage(errno));
                }
                handle = new SafeFileHandle(fd, ownsHandle: true);
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new Result(Outcome.Missing, null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Result(Outcome.CannotRead, null, e.Message); }
        using (handle)
        {
            try
            {
                long length = RandomAccess.GetLength(handle);
                if (length > MaxBytes) return new Result(Outcome.NotAFile, null, $"{length} bytes, more than a settings file ever holds");
                // One byte more than the file claims: a device (or a link to one) gives it, a regular file does not.
                var buffer = new byte[length + 1];
                int n = 0;
                while (n < buffer.Length)
                {
                    int got = RandomAccess.Read(handle, buffer.AsSpan(n), n);
                    if (got == 0) break;
                    n += got;
                }
                if (n > length) return new Result(Outcome.NotAFile, null, "not a regular file");
                return new Result(Outcome.Read, buffer[..n], null);
            }
            catch (NotSupportedException) { return new Result(Outcome.NotAFile, null, "not a regular file"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Result(Outcome.CannotRead, null, e.Message); }
        }
    }

    /// <summary>Writes the bytes to a temporary file made afresh, flushes it to disk and renames it over the file.</summary>
    public static void WriteAtomically(string folder, string path, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var tmp = path + ".tmp";
        // Whatever stands at the temporary name (a link, a file left by a crash) is removed, never written through;
        // creating it exclusively then fails rather than follow a link put there in between.
        File.Delete(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* the folder refuses us; the caller reports the first failure */ }
            throw;
        }
        // The rename itself reaches the disk only with the folder.
        if (!OperatingSystem.IsWindows()) Posix.SyncFolder(folder);
    }

    private static class Posix
    {
        public const int ENOENT = 2, ENOTDIR = 20;
        private static readonly int O_NONBLOCK = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        private static readonly int O_CLOEXEC = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
        public static int ReadNonBlocking => O_NONBLOCK | O_CLOEXEC;
        // The name the imports below are resolved by; without it the plain (blocking) open is the fallback.
        public static bool Available { get; } = NativeLibrary.TryLoad("libc", typeof(Posix).Assembly, null, out _);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);

        public static void SyncFolder(string folder)
        {
            try
            {
                int fd = open(folder, O_CLOEXEC);
                if (fd < 0) return;
                fsync(fd);
                close(fd);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }
}
