/*
 * Runs the main menu's random look under many seeds and checks which combinations of sun, clouds,
 * stars and light-map tint can come out, then checks the skybox's turning speed. Start builds a
 * fresh host and scene for one seed and returns the look as a tuple, so that a set of tuples shows
 * the distinct outcomes.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Tests.core;

public class MainMenuSwitcherTests
{
    static readonly Color NightTint = new(0.2f, 0.2f, 0.4f);

    /// <summary>The look one start draws: whether the sun and clouds are up, the stars out, and the light-map set's tint.</summary>
    static (bool Sun, bool Clouds, bool Stars, Color Tint) Start(int seed, int sets)
    {
        using var host = new HeadlessHost();
        host.Runtime.Random.Reseed(seed);
        var sun = new GameObject("Sun").AddComponent<Light>();
        var clouds = new GameObject("Clouds");
        var stars = new GameObject("Stars");
        // Kept inactive until the light-map sets and scene references are assigned, because
        // activation lets the components act on them.
        var go = new GameObject("Look", active: false);
        var infos = new LightMapInfo[sets];
        // Tints differ by index, so the tint names the set applied: NightTint for 0, (0.1, 1, 1)
        // for 1.
        for (int i = 0; i < sets; i++) infos[i] = new LightMapInfo { Light = [null], Tint = i == 0 ? NightTint : new Color(0.1f * i, 1f, 1f) };
        go.AddComponent<LightMapsManager>().Infos = infos;
        var switcher = go.AddComponent<MainMenuSwitcher>();
        switcher.Sun = sun;
        switcher.Clouds = clouds;
        switcher.Stars = stars;
        // Emptied first, so a returned Color.Clear means that no set was applied.
        LightmapSettings.Lightmaps = [];
        go.SetActive(true);
        host.Frame();
        var maps = LightmapSettings.Lightmaps;
        return (sun.GameObject.ActiveSelf, clouds.ActiveSelf, stars.ActiveSelf, maps.Length > 0 ? maps[0].Tint : Color.Clear);
    }

    [Fact]
    public void EachStart_IsNightWithStarsOrTheSunWithClouds_AndAThirdSetChangesNothing()
    {
        var seen = new HashSet<(bool, bool, bool, Color)>();
        // Forty seeds must produce both looks, and the exact set comparison also rejects any
        // mixture of them.
        for (int seed = 0; seed < 40; seed++) seen.Add(Start(seed, 2));
        Assert.Equal(new HashSet<(bool, bool, bool, Color)> { (false, false, true, NightTint), (true, true, false, new Color(0.1f, 1f, 1f)) }, seen);

        // With three sets an index of 2 leaves everything as the scene had it.
        var untouched = new HashSet<(bool, bool, bool, Color)>();
        for (int seed = 0; seed < 40; seed++) untouched.Add(Start(seed, 3));
        Assert.Contains((true, true, true, Color.Clear), untouched);
    }

    [Fact]
    public void TheSkybox_TurnsAt0_35DegreesASecond()
    {
        using var host = new HeadlessHost();
        RenderSettings.Skybox = SkyMaterial.Create(Color.White, Color.White, Color.White);
        new GameObject("Sky").AddComponent<SkyboxRotate>();
        host.Seconds(10f);
        Assert.Equal(10f * SkyboxRotate.Speed, RenderSettings.Skybox.GetFloat("_Rotation"), 1);
    }
}
