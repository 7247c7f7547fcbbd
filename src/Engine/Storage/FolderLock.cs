namespace Engine.Storage;

/// <summary>
/// One game per data folder: an operating-system lock on <c>instance.lock</c>, held open while the game runs. The
/// lock dies with its process (a crash or a kill never leaves a stale one); the file itself stays and means nothing.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    public enum Outcome { Acquired, HeldElsewhere, Unwritable }

    FileStream? _handle;

    FolderLock(FileStream handle) => _handle = handle;

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist); <paramref name="lockHandle"/> is set only when it was acquired.</summary>
    public static Outcome TryAcquire(string folder, out FolderLock? lockHandle, out string? problem)
    {
        lockHandle = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file, released when the handle closes.
            lockHandle = new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Acquired;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            // A lock taken by someone else fails the same way as a folder that refuses files: tell them apart.
            return e is IOException && File.Exists(path) && CanCreateFiles(folder) ? Outcome.HeldElsewhere : Outcome.Unwritable;
        }
    }

    static bool CanCreateFiles(string folder)
    {
        string probe = Path.Combine(folder, $".probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
    }
}
