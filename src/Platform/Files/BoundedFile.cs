using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MeadowHop.Platform;

/// <summary>
/// Reads a whole file so that nothing put in its place can hang or exhaust the game: the open never waits (a pipe
/// with no writer), only a regular file is read (never a device read dry), and never more than a cap.
/// </summary>
public static class BoundedFile
{
    public enum Outcome { Read, Missing, CannotRead, NotAFile }

    public readonly record struct Result(Outcome Outcome, byte[]? Bytes, string? Problem);

    /// <summary>The bytes of the file, or why there are none. <paramref name="what"/> names the kind of file in the problem.</summary>
    public static Result Read(string path, long maxBytes, string what)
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
                if (length > maxBytes) return new Result(Outcome.NotAFile, null, $"{length} bytes, more than {what} ever holds");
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

    /// <summary>Makes a rename in the folder reach the disk.</summary>
    public static void SyncFolder(string folder) => Posix.SyncFolder(folder);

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
