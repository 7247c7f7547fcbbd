/*
 * Checks how BaseProfile keeps typed values as JSON text in Prefs, from single values to arrays,
 * records and progress resets. A typical test stores through BaseProfile, or plants raw text
 * beneath it with Prefs or a PreferenceStore, then reads back and compares. ResolveValue writes
 * its default when an entry is missing or unreadable, so a read can change the state and the order
 * of the asserts matters. Tests of damaged files go through DamagedEntryOnDisk, which ends the
 * running host, so they call Restart before they touch the profile again.
 */
using Engine;
using Engine.Storage;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes;

namespace Game.Tests.Core;

public class BaseProfileTests : ProfileFixture
{
    /// <summary>
    /// A record of the tests' own, used to store a custom class; its short name shows up in the
    /// expected log text "it holds Loadout, not InfoItem".
    /// </summary>
    [Serializable]
    public class Loadout
    {
        public int[] ActiveSuperpowers = new int[3];
    }

    public enum Level { Easy, Hard }

    /// <summary>
    /// A static constructor runs before the first instance or static member is used, so both types
    /// are registered before a test or a data property serializes them.
    /// </summary>
    static BaseProfileTests()
    {
        ZeltoSerializier.AllowType<Loadout>();
        ZeltoSerializier.AllowType<Level>();
    }

    [Fact]
    public void DefaultIsWrittenOnFirstRead_AndSurvivesARestart()
    {
        // Has to come before ResolveValue, which creates the entry.
        Assert.False(BaseProfile.HasKey("Fresh"));
        Assert.Equal(7, BaseProfile.ResolveValue("Fresh", 7));
        Assert.True(BaseProfile.HasKey("Fresh"));
        // The stored form wraps the value with its full type name, which is how a later read can
        // tell what it holds.
        Assert.Equal("""{"$content":7,"$type":"System.Int32"}""", Prefs.GetString("v1_3_Fresh"));

        BaseProfile.StoreValue(true, "SkipTraining");
        Reopen();
        Assert.True(BaseProfile.SkipTraining);
        // The default is now 0, so 7 can only come from the entry written by the first read.
        Assert.Equal(7, BaseProfile.ResolveValue("Fresh", 0));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"$content":1,"$type":"System.IO.FileInfo"}""")]
    [InlineData("""{"$content":"abc","$type":"System.String"}""")]
    [InlineData("null")]
    public void UnreadableOrEmptyEntry_ReadsAsTheDefault_AndIsRepaired(string stored)
    {
        // A stored null is an empty entry and reads quietly; the others are damage, said once.
        if (stored != "null") Host.ExpectLog("Profile", "Profile entry Broken is unreadable");
        // Goes through Prefs with the full prefixed key, because StoreValue would wrap the text in
        // a valid envelope.
        Prefs.SetString("v1_3_Broken", stored);
        Assert.Equal(5, BaseProfile.ResolveValue("Broken", 5));
        // GetValue takes no default, so 5 here shows that ResolveValue replaced the bad text with
        // its own default.
        Assert.Equal(5, BaseProfile.GetValue<int>("Broken"));
    }

    /// <summary>
    /// Pairs of stored value and expected result; the type of the second picks the type to read as.
    /// An enum is read from its name ("Hard") and turns into its number (Hard is 1, as Easy is 0).
    /// </summary>
    public static TheoryData<object, object> Conversions => new()
    {
        { 3, 3f },
        { "12", 12 },
        { 2.5, 2 },   // floating to integer rounds half to even
        { 3.5f, 4 },
        { true, 1 },
        { 12, "12" },
        { "Hard", Level.Hard },
        { Level.Hard, 1 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void PlainValues_ConvertToTheRequestedType(object stored, object expected)
    {
        BaseProfile.StoreValue(stored, "Plain");
        // The requested type is known only at run time, hence reflection. GetMethod by name alone
        // throws if ResolveValue ever gets a second public overload.
        var method = typeof(BaseProfile).GetMethod(nameof(BaseProfile.ResolveValue))!.MakeGenericMethod(expected.GetType());
        // String has no parameterless constructor, so Activator would throw for it. The other
        // types give 0, 0f or Level.Easy, which differ from the expected results, so a read that
        // merely fell back to the default would fail.
        var defaultValue = expected is string ? "x" : Activator.CreateInstance(expected.GetType());
        Assert.Equal(expected, method.Invoke(null, ["Plain", defaultValue]));
    }

    [Fact]
    public void SoundVolume_IsStoredAsDouble_AndReadAsTheNearestFloat()
    {
        BaseProfile.SoundVolume = 0.3f;
        Assert.Contains("System.Double", Prefs.GetString("v1_3_SoundVolume"));
        // Compared without a tolerance: 0.3 as a double and 0.3f are different numbers, so the
        // read has to narrow back to exactly the same float.
        Assert.Equal(0.3f, BaseProfile.SoundVolume);
    }

    [Fact]
    public void ReadsWithoutDefault_NeverWrite_AndTheStrictReadThrows()
    {
        Assert.Null(BaseProfile.ResolveValueWitoutDefault<string>("Missing"));
        Assert.Equal(0, BaseProfile.ResolveValueWitoutDefault<int>("Missing"));
        Assert.Null(BaseProfile.ResolveValueWitoutDefault<int?>("Missing"));
        // Checked after three reads of the key: unlike ResolveValue, they leave no entry behind.
        Assert.False(BaseProfile.HasKey("Missing"));
        Assert.Throws<BaseProfile.NullValueStoredExeption>(() => BaseProfile.GetValue<int>("Missing"));
    }

    [Fact]
    public void Records_RoundTrip_AndAnotherRecordTypeReadsAsUnreadable()
    {
        BaseProfile.StoreValue(new Loadout { ActiveSuperpowers = [4, 0, 9] }, "Loadout");
        Reopen();
        Assert.Equal([4, 0, 9], BaseProfile.ResolveValue<Loadout?>("Loadout", null)!.ActiveSuperpowers);

        Host.ExpectLog("Profile", "Profile entry Loadout is unreadable (it holds Loadout, not InfoItem)");
        var fallback = new PlayerInfoManager.InfoItem { currentValue = 3 };
        // The very instance passed in comes back, not a copy of it.
        Assert.Same(fallback, BaseProfile.ResolveValue("Loadout", fallback));
        // A different default is passed this time, yet 3 comes back: the first read wrote its
        // fallback over the Loadout entry.
        Assert.Equal(3, BaseProfile.ResolveValue("Loadout", new PlayerInfoManager.InfoItem()).currentValue);
    }

    // The main file holds a damaged entry; the backup (when kept) the value saved before it.
    void DamagedEntryOnDisk(string key, string good, string damaged, bool keepBackup, Action<PreferenceStore>? alsoSaved = null)
    {
        // The running host goes first, so the file is edited by one store alone; callers start a
        // new host with Restart.
        Host.Dispose();
        var store = new PreferenceStore(PrefsFile);
        // Runs before the first save, so these extra values are in both the main file and the
        // backup.
        alsoSaved?.Invoke(store);
        store.SetString(BaseProfile.KeyPrefix + key, good);
        // Two saves are needed: this one puts the good value in the main file, and the next pushes
        // that state into the backup while the damaged value takes its place.
        store.Save();
        store.SetString(BaseProfile.KeyPrefix + key, damaged);
        store.Save();
        if (!keepBackup) File.Delete(store.BackupPath);
    }

    /// <summary>
    /// Both entries are well-formed JSON of known types, an int array and a record, but neither can
    /// be read as a volume. Each comes with and without a backup.
    /// </summary>
    public static TheoryData<string, bool> WrongTypes => new()
    {
        { ZeltoSerializier.JSONSerialize(new[] { 1 }), true },
        { ZeltoSerializier.JSONSerialize(new[] { 1 }), false },
        { ZeltoSerializier.JSONSerialize(new PlayerInfoManager.InfoItem()), true },
        { ZeltoSerializier.JSONSerialize(new PlayerInfoManager.InfoItem()), false },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void AWrongTypeEntry_StartsTheGame_WithTheBackupsValueElseTheDefault(string damaged, bool keepBackup)
    {
        DamagedEntryOnDisk("SoundVolume", ZeltoSerializier.JSONSerialize(0.3d), damaged, keepBackup);

        // The block disposes this host before the second Restart below.
        using (var host = Restart())
        {
            host.ExpectLog("Profile", "Profile entry SoundVolume is unreadable (it holds");
            host.ExpectLog("Profile", keepBackup ? "restored its value from the backup" : "it is reset to the default");
            host.WithBuiltInScenes();
            host.LoadScene(Game.Scenes.Menu.SplashScene.SceneName);
            host.Frame();
            Assert.Equal(keepBackup ? 0.3f : 1f, SoundManager.instance.GetSoundValue());
            // Two phrases were expected above but one warning is counted: the damage and its
            // remedy are reported in the same line.
            Assert.Single(host.Warnings);
        }

        // Repaired on disk: the next start reads it quietly.
        using var again = Restart();
        Assert.Equal(keepBackup ? 0.3f : 1f, BaseProfile.SoundVolume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AForeignMoneyEntry_TakesTheBackupsMoney_ElseStartsAgainWithALogLine(bool keepBackup)
    {
        // A player who played before: the money's mirror is there, so nothing seeds the start money again.
        DamagedEntryOnDisk("MoneyPlayerInfo", ZeltoSerializier.JSONSerialize(1250), """{"$type":"Foreign.Wallet","$content":9}""", keepBackup,
            store => store.SetInt(PlayerInfoManager.MoneyPrefsKey, 1250));

        using var host = Restart();
        host.ExpectLog("Profile", "Profile entry MoneyPlayerInfo is unreadable (Unknown type");
        new GameObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        host.Frame();

        // Without the backup the money is 0 and not the start amount, because the mirror key saved
        // alongside marks a player who has played before.
        Assert.Equal(keepBackup ? 1250 : 0, PlayerInfoManager.Money);
        Assert.Single(host.Warnings);
    }

    /// <summary>
    /// An array is spread over separate entries: the count under the key plus "Length", and the
    /// elements under the key plus their index, as in Nums2 or Log0. A count of 0 reads as null,
    /// not as an empty array.
    /// </summary>
    [Fact]
    public void Arrays_CountThenElements_AndTheirEdges()
    {
        Assert.Null(BaseProfile.ResolveArray<int>("Never"));
        Assert.True(BaseProfile.HasKey("NeverLength")); // the count 0 was written

        BaseProfile.StoreArray(new[] { 5, 6, 7 }, "Nums");
        Assert.Equal([5, 6, 7], BaseProfile.ResolveArray<int>("Nums")!);
        BaseProfile.StoreArray(new[] { 1 }, "Nums");
        // Nums2 is still stored, but the count of 1 ends the read before it.
        Assert.Equal([1], BaseProfile.ResolveArray<int>("Nums")!);
        Assert.True(BaseProfile.HasKey("Nums2")); // leftovers of the longer array stay

        // Appending needs no array to start with: the count goes from nothing to 3.
        for (int i = 0; i < 3; i++) BaseProfile.StoreLastElementOfArray($"e{i}", "Log");
        Assert.Equal(3, BaseProfile.GetValue<int>("LogLength"));
        Assert.Equal(new string?[] { "e0", "e1", "e2" }, BaseProfile.ResolveArray<string>("Log"));

        BaseProfile.ClearArray("Log");
        Assert.Equal(0, BaseProfile.GetValue<int>("LogLength"));
        Assert.False(BaseProfile.HasKey("Log0"));

        // This read creates the entry with count 0, and Save puts it on disk, so the file compared
        // below already holds it.
        BaseProfile.ResolveArray<int>("Empty");
        Prefs.Save();
        var before = File.GetLastWriteTimeUtc(PrefsFile);
        var text = File.ReadAllText(PrefsFile);
        BaseProfile.ClearArray("Empty"); // count 0: writes nothing
        Assert.Equal(text, File.ReadAllText(PrefsFile));
        // The time is compared too, since a rewrite with the same text would pass the text check.
        Assert.Equal(before, File.GetLastWriteTimeUtc(PrefsFile));
    }

    [Fact]
    public void ArrayElementMissing_ReadsAsTheEmptyValue()
    {
        // Builds a broken array by hand: the count says 2 but only element 0 exists. The gap reads
        // as null for strings and 0 for ints, and the stored number 5 converts to "5".
        BaseProfile.StoreValue(2, "HoleLength");
        BaseProfile.StoreValue(5, "Hole0");
        Assert.Equal(new string?[] { "5", null }, BaseProfile.ResolveArray<string>("Hole"));
        Assert.Equal([5, 0], BaseProfile.ResolveArray<int>("Hole")!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BothResets_ClearProgress_AndKeepDeviceSettingsAndOtherEntries(bool withCounters)
    {
        BaseProfile.SoundVolume = 0.25f;
        BaseProfile.MusicVolume = 0.75f;
        BaseProfile.VibrationVolume = 0f;
        BaseProfile.StoreValue(1, "PerformanceDetected");
        BaseProfile.StoreValue(3, "ScatterBullets");
        BaseProfile.StoreValue("x", "QwestStatus");
        BaseProfile.SkipTraining = true;
        BaseProfile.StoreArray(new[] { 1, 2 }, "CompletedTrainingsArray");
        BaseProfile.StoreArray(new[] { 9 }, "BoughtItemsKeys");
        BaseProfile.StoreArray(new[] { 9 }, "GemsBoughtItemsKeys");
        BaseProfile.StoreArray(new[] { 9 }, "BoughtItemsValues");
        BaseProfile.StoreValue(new Loadout(), "Loadout");
        BaseProfile.StoreArray(new[] { 4 }, "PlayerRelationsFactions");
        BaseProfile.StoreArray(new[] { -10 }, "PlayerRelationsValues");
        BaseProfile.StoreValue(500, "MoneyPlayerInfo");
        BaseProfile.StoreValue(40, "AllReceivedGemsPlayerInfo");
        BaseProfile.StoreValue("kept", "DailyBonus");

        // Both resets must clear the same progress; they differ only in the counters checked at
        // the end.
        if (withCounters) BaseProfile.ClearBaseProfileWithoutSystemSettings();
        else BaseProfile.ClearBaseDataAtlastLevel();

        Assert.Equal(0.25f, BaseProfile.SoundVolume);
        Assert.Equal(0.75f, BaseProfile.MusicVolume);
        Assert.Equal(0f, BaseProfile.VibrationVolume);
        Assert.Equal(1, BaseProfile.GetValue<int>("PerformanceDetected"));
        Assert.Equal("kept", BaseProfile.GetValue<string>("DailyBonus"));
        Assert.False(BaseProfile.HasKey("ScatterBullets"));
        Assert.False(BaseProfile.HasKey("QwestStatus"));
        Assert.False(BaseProfile.SkipTraining);
        Assert.Null(BaseProfile.ResolveArray<int>("CompletedTrainingsArray"));
        Assert.Null(BaseProfile.ResolveArray<int>("BoughtItemsKeys"));
        Assert.Null(BaseProfile.ResolveArray<int>("GemsBoughtItemsKeys"));
        // Only the two key lists of bought items are cleared; the values list outlives both
        // resets.
        Assert.Equal([9], BaseProfile.ResolveArray<int>("BoughtItemsValues")!);
        Assert.False(BaseProfile.HasKey("Loadout"));
        Assert.Null(BaseProfile.ResolveArray<int>("PlayerRelationsFactions"));
        Assert.Null(BaseProfile.ResolveArray<int>("PlayerRelationsValues"));
        Assert.Equal(withCounters ? 0 : 500, BaseProfile.ResolveValue("MoneyPlayerInfo", 0));
        // The test stores no GemsPlayerInfo itself, so 40 is the AllReceivedGemsPlayerInfo amount,
        // handed back as the balance by the full reset. The other reset leaves the money at 500
        // and gives no gems.
        Assert.Equal(withCounters ? 40 : 0, BaseProfile.ResolveValueWitoutDefault<int>("GemsPlayerInfo"));
    }
}
