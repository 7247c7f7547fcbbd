/*
 * Covers how scenes and templates are registered, both one by one through SceneManager and as a
 * Catalogue built once and installed in several runtimes. A runtime lets a later scene take over a
 * build index and logs a warning, whereas the catalogue's builder refuses such clashes with an
 * exception. LogCapture collects the warnings that the first test examines.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public class SceneRegistryTests : IDisposable
{
    readonly HeadlessHost _host = new(rethrow: true);
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void ASceneAtATakenIndexDisplacesTheOther_WithAWarning_ButTheSameNameReplacesQuietly()
    {
        SceneManager.Register("RegistryA", 980, _ => { });
        // Same name and same index count as a replacement, so no warning is logged.
        SceneManager.Register("RegistryA", 980, _ => { });
        Assert.Empty(_log.Warnings);

        SceneManager.Register("RegistryB", 980, _ => { });
        // The displaced scene is gone by name too, not just from its index.
        Assert.Null(_host.Runtime.Scenes.Definition("RegistryA"));
        Assert.Equal("RegistryB", _host.Runtime.Scenes.Definition(980)!.Name);
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("\"RegistryA\"", warning.Message);
        _host.ExpectLog("Scenes", "takes build index 980 from \"RegistryA\"");
    }

    [Fact]
    public void ACatalogueInstalledInTwoRuntimes_GivesEachItsOwnScenesAndTemplates()
    {
        var catalogue = new Catalogue.Builder()
            .Scene("Shipped", 0, _ => new GameObject("shipped"))
            .Template("Crate", () => new GameObject("crate"))
            .Build();
        _host.Runtime.Install(catalogue);
        // Fetched while the first runtime is current, to be compared below with the second
        // runtime's template of the same name. They must be different objects although both come
        // from one catalogue.
        var crate = Templates.Get("Crate");
        using (var other = new HeadlessHost())
        {
            other.Runtime.Install(catalogue);
            other.LoadScene("Shipped");
            Assert.NotNull(GameObject.Find("shipped"));
            Assert.NotSame(crate, Templates.Get("Crate"));
            // A test's own registration stays in its runtime and leaves the catalogue as it was.
            SceneManager.Register("Extra", 1, _ => { });
        }
        Assert.Null(_host.Runtime.Scenes.Definition("Extra"));
        Assert.Single(catalogue.Scenes);
        Assert.Same(catalogue.Scenes[0], catalogue.Scene("Shipped"));
        Assert.Null(catalogue.Scene("Extra"));
    }

    /// <summary>
    /// Each row pairs the entries to add with the full message expected. The last row holds two
    /// separate clashes, an index and a name, and expects both in one message joined by "; ".
    /// </summary>
    public static TheoryData<Action<Catalogue.Builder>, string> Clashes => new()
    {
        { b => b.Scene("A", 0, _ => { }).Scene("A", 1, _ => { }), "Scene \"A\" is in the catalogue twice" },
        { b => b.Scene("A", 3, _ => { }).Scene("B", 3, _ => { }), "Scenes \"A\" and \"B\" both take build index 3" },
        { b => b.Template("T", () => new GameObject()).Template("T", () => new GameObject()), "Template \"T\" is in the catalogue twice" },
        { b => b.Scene("A", 0, _ => { }).Scene("B", 0, _ => { }).Scene("C", 1, _ => { }).Scene("C", 2, _ => { }),
            "Scenes \"A\" and \"B\" both take build index 0; Scene \"C\" is in the catalogue twice" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void ACatalogueRefusesTwoEntriesForOneNameOrIndex_NamingEveryClash(Action<Catalogue.Builder> fill, string message)
    {
        var builder = new Catalogue.Builder();
        // Runs outside Assert.Throws, so the clashing calls themselves must not throw; it is Build
        // that checks the entries and reports every clash together.
        fill(builder);
        var e = Assert.Throws<ArgumentException>(builder.Build);
        Assert.Equal(message, e.Message);
    }
}
