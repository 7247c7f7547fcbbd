/*
 * Starts headless hosts and child processes on a temp data folder that is locked, blocked, full or
 * littered, then checks what the player is told, what is logged and what stays on disk. Prefs is
 * static and reaches the store of the current runtime, so the host started or made current last
 * decides where a value goes. Expected warnings are declared through ExpectLog on the host that
 * raises them. What is on disk is checked by opening PreferenceStore on the folder or by starting
 * another host there. FullDisk takes the place of the store's temp stream to make a write fail
 * part way.
 */
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;

namespace Engine.Tests.Storage;

/// <summary>The faults a player's machine meets at start and while saving: the game starts, says so once, and loses nothing it can keep.</summary>
public class StartupFaultTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    string Folder => _dir.Path;
    string Main => _dir.File(PreferenceStore.DefaultFileName);

    /// <summary>
    /// Hosts from here share one folder and compete for its lock, so the previous one must be
    /// disposed before the next can save.
    /// </summary>
    HeadlessHost Start() => new(dataFolder: Folder);

    /// <summary>The message the player saw after the first frame.</summary>
    static string? Shown(HeadlessHost host)
    {
        // The frame runs on the host passed in, but Toast.Current takes no host, so pass the one
        // started last.
        host.Frame();
        return Toast.Current;
    }

    [Fact]
    public void AnUnwritableDataFolder_StartsAndRuns_SayingOnceThatProgressIsNotSaved()
    {
        // A file where a folder must be: no one, root included, can create the data folder under it.
        File.WriteAllText(_dir.File("blocked"), "");
        // A name of its own, so the temp folder the report falls back to is this test's alone.
        var options = new HostOptions { ProductName = "herocity-unwritable-" + Guid.NewGuid().ToString("N") };
        using var host = new HeadlessHost(dataFolder: Path.Combine(_dir.File("blocked"), "Game"), options: options);
        host.ExpectLog(EngineHost.StorageTag, "Progress will not be saved: the data folder cannot be written");

        Assert.False(host.CanSave);
        Assert.Equal("Progress will not be saved: the data folder cannot be written", Shown(host));
        Prefs.SetInt("coins", 5);
        // Two failed saves and three more frames must add nothing: the checks below count one
        // notice and one warning for the whole session, while the value stays readable in memory.
        Assert.False(Prefs.Save());
        Assert.False(Prefs.Save());
        Assert.Equal(5, Prefs.GetInt("coins"));
        host.Frames(3);
        Assert.Single(host.Notices);
        Assert.Single(host.Warnings);

        // A crash report still has somewhere to go.
        var report = host.CrashReports.Report(new InvalidOperationException("after the fault"));
        // The fallback folder lies outside the test's own temp folder, so Dispose would not remove
        // it; the finally block does, even when the assertion fails.
        try { Assert.Equal(Path.Combine(Path.GetTempPath(), options.ProductName + "-crashes"), Path.GetDirectoryName(report)); }
        finally { Directory.Delete(Path.GetDirectoryName(report)!, recursive: true); }
    }

    [Fact]
    public void ASecondCopyOnOneDataFolder_RunsWithoutSaving_AndTheFirstKeepsWhatItSaves()
    {
        using (var first = Start())
        {
            Assert.True(first.CanSave);
            // Nested inside the first host's scope, so the second copy meets a lock that is held
            // and is disposed while the first still runs.
            using (var second = Start())
            {
                second.ExpectLog(EngineHost.StorageTag, "is already running: progress in this copy will not be saved");
                Assert.False(second.CanSave);
                Assert.EndsWith("is already running: progress in this copy will not be saved", Shown(second));
                // This 999 lives only in the second copy's memory; reading 120 at the end shows
                // that it never reached the disk.
                Prefs.SetInt("coins", 999);
                Assert.False(Prefs.Save());
            }
            // The second copy quit last, and wrote nothing.
            first.Runtime.MakeCurrent();
            // Starting the second host had made it the current one, so without MakeCurrent these
            // calls would not reach the first host's store.
            Prefs.SetInt("coins", 120);
            Assert.True(Prefs.Save());
        }

        using var later = Start();
        Assert.True(later.CanSave);
        Assert.Equal(120, Prefs.GetInt("coins"));
    }

    [Fact]
    public void TheLockDiesWithItsProcess_EvenWhenTheProcessIsKilled()
    {
        // A separate process is needed because Kill gives it no chance to clean up, so the lock
        // has to be released by the operating system.
        using (var child = ChildProcess.Start("play", Folder))
        {
            // Waiting for this line makes sure the child holds the lock before the next host tries
            // for it; otherwise that host could win it.
            Assert.Equal("ready saving", ChildProcess.WaitForLine(child, "ready"));
            using (var meanwhile = Start())
            {
                meanwhile.ExpectLog(EngineHost.StorageTag, "is already running");
                Assert.False(meanwhile.CanSave);
            }
            child.Kill();
            // Kill only asks for the end, and the lock may still be held until the process is
            // really gone.
            child.WaitForExit();
        }

        // The lock file outlives its process, so the file's existence alone must not count as a
        // held lock.
        Assert.True(File.Exists(_dir.File(FolderLock.FileName)));
        using var after = Start();
        Assert.True(after.CanSave);
    }

    [Theory]
    [InlineData(ChildProcess.SIGTERM)]
    [InlineData(ChildProcess.SIGINT)]
    public void ATerminateSignal_QuitsThroughTheQuitPath_SavingFirst(int signal)
    {
        using var child = ChildProcess.Start("play", Folder);
        Assert.Equal("ready saving", ChildProcess.WaitForLine(child, "ready"));
        Assert.False(File.Exists(Main)); // the session's value is only in memory

        ChildProcess.Signal(child, signal);
        Assert.Equal("quit", ChildProcess.WaitForLine(child, "quit"));
        // The exit code can be read only after the exit. Zero shows that the signal was handled,
        // as a process ended by the signal itself reports a nonzero code.
        Assert.True(child.WaitForExit(30_000));

        Assert.Equal(0, child.ExitCode);
        Assert.Equal(1, PreferenceStore.Open(Folder).GetInt("session"));
    }

    [Fact]
    public void APrefsFileTurnedIntoAFolder_IsMovedAsideOnce_AndSavingWorksAgain()
    {
        var saved = PreferenceStore.Open(Folder);
        saved.SetInt("coins", 40);
        saved.Save();
        // The second save puts 41 in the main file and leaves 40 in the backup. The main file is
        // then deleted, so 40 is what a restore can bring back.
        saved.SetInt("coins", 41);
        saved.Save();
        File.Delete(Main);
        Directory.CreateDirectory(Main);
        File.WriteAllText(Path.Combine(Main, "inside.txt"), "someone's");

        using (var host = Start())
        {
            host.ExpectLog("Prefs", "was a folder, not a file: moved it aside to");
            // Moving the folder aside leaves no main file, which leads to this second message and
            // the restore.
            host.ExpectLog("Prefs", "is missing; restored 1 values from the backup");
            Assert.Equal(40, Prefs.GetInt("coins"));
            Prefs.SetInt("coins", 42);
            Assert.True(Prefs.Save());
        }

        var aside = Assert.Single(Directory.GetDirectories(Folder, PreferenceStore.DefaultFileName + ".blocked-*"));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        // The save above wrote a proper file, so this start finds 42 and has nothing to move or
        // warn about.
        using var again = Start();
        Assert.Equal(42, Prefs.GetInt("coins"));
        Assert.Empty(again.Warnings);
    }

    [Fact]
    public void AFullDisk_TellsThePlayerOnce_LeavesNoTempFile_AndTheNextSaveThatFitsWrites()
    {
        using var host = Start();
        host.ExpectLog("Prefs", "No space left on device");
        var store = Prefs.Store;
        Prefs.SetInt("coins", 1);
        Assert.True(Prefs.Save());

        // With 16 bytes of room the temp file exists and is partly written when the save fails, so
        // there is something to clean up.
        store.OpenTemp = path => new FullDisk(path, room: 16);
        for (int i = 2; i <= 4; i++)
        {
            Prefs.SetInt("coins", i);
            Assert.False(Prefs.Save());
            host.Frame();
        }
        Assert.Equal("Progress could not be saved: trying again at the next save", Assert.Single(host.Notices));
        Assert.Single(host.Warnings, e => e.Level == LogLevel.Error);
        Assert.Equal([FolderLock.FileName, PreferenceStore.DefaultFileName], FilesIn(Folder)); // no temp file left
        // Opened read-only, as the running host still owns the folder. The disk keeps 1 from the
        // last good save although memory already holds 4.
        Assert.Equal(1, PreferenceStore.Open(Folder, readOnly: true).GetInt("coins"));

        // Null brings back the normal temp file. No value is set before the next save, so it
        // writes the 4 that the failed saves left pending.
        store.OpenTemp = null;
        Assert.True(Prefs.Save());
        Assert.Equal(4, PreferenceStore.Open(Folder, readOnly: true).GetInt("coins"));
        Assert.Contains(host.Logged, e => e.Message.Contains("saved to") && e.Message.EndsWith("again", StringComparison.Ordinal));

        // A new run of failures is told again.
        store.OpenTemp = path => new FullDisk(path, room: 0);
        // The good save ended the first run of failures, so this failure raises the second notice.
        Prefs.SetInt("coins", 5);
        Assert.False(Prefs.Save());
        host.Frame();
        Assert.Equal(2, host.Notices.Count);
    }

    [Fact]
    public void TempFilesOfAKilledSave_AreRemovedAtTheNextStart()
    {
        var saved = PreferenceStore.Open(Folder);
        saved.SetInt("coins", 7);
        saved.Save();
        // One leftover beside the main file and one beside its backup. Neither may be read as
        // data: the value must still be 7.
        File.WriteAllText(Main + ".tmp", "{ half a save");
        File.WriteAllText(Main + ".bak.tmp", "");

        using var host = Start();
        Assert.Equal(7, Prefs.GetInt("coins"));
        Assert.Equal([FolderLock.FileName, PreferenceStore.DefaultFileName], FilesIn(Folder));
    }

    /// <summary>
    /// Sorted by ordinal order, so the exact list comparisons do not depend on the order the file
    /// system returns.
    /// </summary>
    static string[] FilesIn(string folder)
        => Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>A temp file on a disk with <paramref name="room"/> bytes left: it is created, then the write fails.</summary>
    sealed class FullDisk(string path, int room) : Stream
    {
        /// <summary>
        /// A real file is created, so a store that forgets to delete it is caught by the folder
        /// listing.
        /// </summary>
        readonly FileStream _file = new(path, FileMode.Create, FileAccess.Write, FileShare.None);
        int _left = room;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        /// <summary>
        /// Writes what fits, then throws if anything is left over. With 16 bytes left, a 20-byte
        /// buffer stores 16 and fails, while a 16-byte buffer passes and the next nonempty write
        /// fails.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int n = Math.Min(_left, buffer.Length);
            _file.Write(buffer[..n]);
            _left -= n;
            if (n < buffer.Length) throw new IOException($"No space left on device : '{path}'");
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _file.Length;
        public override long Position { get => _file.Position; set => throw new NotSupportedException(); }
        public override void Flush() => _file.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The inner file allows no sharing, so a handle left open could keep the store from
            // deleting the temp file.
            if (disposing) _file.Dispose();
            base.Dispose(disposing);
        }
    }
}
