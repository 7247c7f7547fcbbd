/*
 * Checks PreferenceStore against real files in a temporary folder: round trips, the backup kept by
 * each save, recovery from damage, and the static Prefs facade on top. Most tests write through
 * one store and read through another from Reopen, so the values checked come from disk and not
 * from the first store's memory. LogCapture records what the store reports, which lets the tests
 * tell a quiet load from a fallback or a failure. SaveTwice sets up the recovery tests with
 * different values in the main file and the backup, so the number read shows which one was used.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        // Prefs is static and outlives the test, so its store is replaced before the folder
        // beneath it is removed.
        Prefs.Use(null);
        _log.Dispose();
        _dir.Dispose();
    }

    string Main => _dir.File(PreferenceStore.DefaultFileName);
    string Backup => Main + ".bak";

    /// <summary>
    /// Loads from disk again on each call; on a folder with no files it gives an empty store, so
    /// tests also use it for their first open.
    /// </summary>
    PreferenceStore Reopen() => PreferenceStore.Open(_dir.Path);

    [Fact]
    public void ValuesSurviveSaveAndReopen_WithTheirTypes()
    {
        var store = Reopen();
        store.SetInt("coins", 1250);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("volume", 0.3f);
        store.SetFloat("whole", 2f);
        store.SetFloat("tiny", float.Epsilon);
        // JSON has no number literal for NaN or the infinities, so these need a form of their own
        // in the file.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        // The quotes, backslash and line break need escaping in JSON, and the emoji takes a
        // surrogate pair in UTF-16.
        store.SetString("name", "Héros \"Z\"\n/\\ 🦸");
        store.SetString("empty", "");
        Assert.True(store.Save());

        var back = Reopen();
        Assert.Equal(1250, back.GetInt("coins"));
        Assert.Equal(int.MinValue, back.GetInt("negative"));
        Assert.Equal(0.3f, back.GetFloat("volume"));
        // A float that happens to be whole stays a float, not an int.
        Assert.Equal(2f, back.GetFloat("whole"));
        Assert.Equal(0, back.GetInt("whole", 0));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
        Assert.Equal("Héros \"Z\"\n/\\ 🦸", back.GetString("name"));
        // An empty string counts as a stored value: the key exists and the default is not used.
        Assert.True(back.HasKey("empty"));
        Assert.Equal("", back.GetString("empty", "default"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void MissingKeysAndOtherTypesGiveTheDefault_SettingAnotherTypeReplaces()
    {
        var store = Reopen();
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal(1.5f, store.GetFloat("absent", 1.5f));
        Assert.Equal("none", store.GetString("absent", "none"));
        Assert.False(store.HasKey("absent"));

        store.SetInt("level", 3);
        // A stored int is not converted: reading 3 as a float or a string gives the caller's
        // default.
        Assert.Equal(-1f, store.GetFloat("level", -1f));
        Assert.Equal("x", store.GetString("level", "x"));

        // A key holds one type at a time. If the old int stayed beside the new string, GetInt
        // would still return 3.
        store.SetString("level", "three");
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal("three", store.GetString("level"));
        store.Save();
        Assert.Equal("three", Reopen().GetString("level"));
        Assert.Equal(0, Reopen().GetInt("level"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreLostOnlyOnceSaved()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        // The delete has only touched memory, so a store loaded now still finds the key.
        Assert.True(Reopen().HasKey("a"));
        store.Save();
        var back = Reopen();
        Assert.False(back.HasKey("a"));
        Assert.True(back.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b") || store.HasKey("c"));
        store.Save();
        back = Reopen();
        Assert.False(back.HasKey("b") || back.HasKey("c"));
    }

    [Fact]
    public void UnsavedValuesAreNotOnDisk_AndEachSaveKeepsThePreviousAsBackup()
    {
        var store = Reopen();
        store.SetInt("n", 1);
        Assert.False(File.Exists(Main));
        store.Save();
        store.SetInt("n", 2);
        // The 2 is still only in memory; the file holds the 1 from the first save.
        Assert.Equal(1, Reopen().GetInt("n"));
        store.Save();

        Assert.Equal(2, Reopen().GetInt("n"));
        // The constructor takes the path of a file, where Open takes a folder, so the backup can
        // be read directly as a store.
        Assert.Equal(1, new PreferenceStore(Backup).GetInt("n"));
        Assert.False(File.Exists(Main + ".tmp"));
    }

    [Fact]
    public void TheFacadeWorksOnTheStoreItWasGiven()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        // Called after the host has started, so that the facade ends up on this folder's store.
        Prefs.Use(Reopen());
        Prefs.SetInt("i", 4);
        Prefs.SetFloat("f", 0.5f);
        Prefs.SetString("s", "x");
        Assert.True(Prefs.HasKey("i"));
        Assert.True(Prefs.Save());
        Prefs.DeleteKey("i");
        Assert.False(Prefs.HasKey("i"));

        // Key "i" was deleted after the save, so the file still holds 4.
        var back = Reopen();
        Assert.Equal(4, back.GetInt("i"));
        Assert.Equal(0.5f, back.GetFloat("f"));
        Assert.Equal("x", back.GetString("s"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("f"));
    }

    [Fact]
    public void QuittingSavesWhatWasSetSinceTheLastSave()
    {
        string folder;
        // Save is not called in this block: the value must be on disk once the host has been
        // disposed, which is why it is read only afterwards.
        using (var host = new Engine.Hosting.HeadlessHost(dataFolder: _dir.Path))
        {
            Prefs.SetInt("CutScene", 1);
            host.Frame();
            folder = _dir.Path;
        }
        Assert.Equal(1, PreferenceStore.Open(folder).GetInt("CutScene"));
    }

    [Fact]
    public void ValuesSetFromManyThreadsAreAllSaved()
    {
        var store = Reopen();
        Parallel.For(0, 8, t =>
        {
            // Each thread writes its own 200 keys and saves at i = 0, 50, 100 and 150, so saves
            // overlap with each other and with writes from other threads.
            for (int i = 0; i < 200; i++)
            {
                store.SetInt($"t{t}.{i}", i);
                if (i % 50 == 0) store.Save();
            }
        });
        // Picks up values set after the last save inside the loop, such as those for i = 151 to
        // 199.
        store.Save();
        var back = Reopen();
        // The default of -1 keeps a lost key from passing as the stored 0 of i = 0.
        for (int t = 0; t < 8; t++)
            for (int i = 0; i < 200; i++)
                Assert.Equal(i, back.GetInt($"t{t}.{i}", -1));
    }

    /// <summary>
    /// The cases run from text that does not parse to valid JSON of the wrong shape, such as an
    /// array, or a number above int.MaxValue (2,147,483,647). The first item names the case in
    /// failure messages.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"int\": {\n    \"coins\": 9") },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28] },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "wrong value type", Encoding.UTF8.GetBytes("{\"int\": {\"coins\": \"many\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"int\": {\"coins\": 99999999999}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileFallsBackToTheBackup_WithOneWarning(string why, byte[] content)
    {
        // The main file held 2 and the backup 1, so reading 1 proves that the backup was used.
        SaveTwice();
        File.WriteAllBytes(Main, content);

        var store = Reopen();

        Assert.True(store.GetInt("coins") == 1, $"{why}: the backup's value was not restored");
        // Warnings holds errors as well, so the level is checked separately: a restored backup is
        // a warning, while losing both files is an error.
        var line = Assert.Single(_log.Warnings);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("backup", line.Message);
        Assert.Contains(Main, line.Message);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileWithADamagedOrNoBackupStartsEmpty_WithOneError(string why, byte[] content)
    {
        SaveTwice();
        File.WriteAllBytes(Main, content);
        File.WriteAllBytes(Backup, content);
        Assert.False(Reopen().HasKey("coins"), $"{why}, backup damaged too: values were read");

        File.Delete(Backup);
        Assert.False(Reopen().HasKey("coins"), $"{why}, no backup: values were read");

        // One error for each of the two opens above, so a damaged main file with no backup is
        // reported just like one with a damaged backup.
        Assert.Equal(2, _log.Warnings.Length);
        Assert.All(_log.Warnings, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.All(_log.Warnings, e => Assert.Contains("empty", e.Message));
    }

    [Fact]
    public void AMissingMainFileWithAGoodBackupRestoresTheBackup()
    {
        SaveTwice();
        File.Delete(Main);

        Assert.Equal(1, Reopen().GetInt("coins"));
        Assert.Contains("missing", Assert.Single(_log.Warnings).Message);
    }

    [Fact]
    public void AFirstRunWithNoFilesIsEmptyAndQuiet()
    {
        Assert.False(Reopen().HasKey("coins"));
        // Entries is checked rather than Warnings, so no message of any level is allowed when both
        // files are absent.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void AfterAFallback_TheNextSaveRepairsTheFileAndKeepsTheGoodBackup()
    {
        SaveTwice();
        File.WriteAllText(Main, "{ broken");

        var store = Reopen();
        // Nothing was set since the fallback, yet Save must still write; skipping it as unchanged
        // would leave the broken file in place.
        Assert.True(store.Save());

        Assert.Equal(1, Reopen().GetInt("coins"));
        // The damaged file was not rotated into the backup.
        Assert.Equal(1, new PreferenceStore(Backup).GetInt("coins"));
        // The one warning comes from the first reopen; the later one read the repaired main file
        // without falling back.
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void ASaveThatTheDiskRefusesReturnsFalseAndKeepsTheValues()
    {
        // A folder where the file should be makes every write fail.
        var blocked = _dir.File("blocked");
        // Save writes through the .tmp name, so a folder there blocks it. This call also creates
        // the parent folder that the store opens.
        Directory.CreateDirectory(Path.Combine(blocked, PreferenceStore.DefaultFileName + ".tmp"));
        var store = PreferenceStore.Open(blocked);
        store.SetInt("coins", 5);

        Assert.False(store.Save());
        // A failed save leaves memory untouched, so the caller can go on using the values.
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Warnings).Level);
    }

    /// <summary>Leaves coins = 2 in the main file and coins = 1 in the backup.</summary>
    void SaveTwice()
    {
        var store = Reopen();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();
        // Checks the setup itself, so a broken backup step fails here and not as a puzzling result
        // in the calling test.
        Assert.Equal(1, new PreferenceStore(Backup).GetInt("coins"));
    }
}
