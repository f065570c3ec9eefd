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
        var r = BoundedFile.Read(path, MaxBytes, "a settings file");
        return new Result((Outcome)r.Outcome, r.Bytes, r.Problem);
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
        if (!OperatingSystem.IsWindows()) BoundedFile.SyncFolder(folder);
    }
}
