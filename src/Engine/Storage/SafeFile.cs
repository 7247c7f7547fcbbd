using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temp file beside the target, are flushed to disk and renamed
/// over it, so a kill or a full disk at any moment leaves either the old file or the new one, never a torn one,
/// and no temp file after a failure. With a backup path the old file becomes the backup, and some backup is on
/// disk at every instant of the write.
/// </summary>
public static partial class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Opens the temp file a write fills; tests swap it for a writer that fails.</summary>
    public delegate Stream Opener(string tempPath);

    static readonly Opener CreateTemp = path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>The temp file a write of <paramref name="path"/> uses (a kill mid-write may leave it behind).</summary>
    public static string TempPathOf(string path) => path + TempSuffix;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. The folder must exist. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk refuses; the old file
    /// (and backup) then stay as they were.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, Opener? open = null)
    {
        string temp = TempPathOf(path);
        bool moved = false;
        try
        {
            using (var stream = (open ?? CreateTemp)(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            if (backupPath != null && File.Exists(path)) KeepAsBackup(path, backupPath);
            File.Move(temp, path, overwrite: true);
            moved = true;
        }
        finally
        {
            if (!moved) TryDelete(temp);
        }
    }

    /// <summary>Removes the temp files a killed write of <paramref name="path"/> (and of its backup) left behind.</summary>
    public static void RemoveLeftovers(string path, string? backupPath = null)
    {
        TryDelete(TempPathOf(path));
        if (backupPath != null) TryDelete(TempPathOf(backupPath));
    }

    // The current file is linked under a temp name, then renamed over the backup: the old backup stays in place
    // until the new one replaces it in one step (a plain File.Replace deletes it first).
    static void KeepAsBackup(string path, string backupPath)
    {
        string staged = TempPathOf(backupPath);
        TryDelete(staged);
        if (OperatingSystem.IsWindows() || link(path, staged) != 0)
        {
            // No hard links here (another file system): a flushed copy does the same, only slower.
            using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var copy = new FileStream(staged, FileMode.Create, FileAccess.Write, FileShare.None);
            source.CopyTo(copy);
            copy.Flush(flushToDisk: true);
        }
        File.Move(staged, backupPath, overwrite: true);
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to remove.
        }
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string existing, string created);
}
