/*
 * Checks the static quality, screen, screenshot and render settings against the state held in the
 * render world of the current host's runtime. Tests write through the static side and read the
 * state, or the other way round, so both must refer to the same objects.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ScreenTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void QualityLevels_AreClamped_AndCostMoreAsTheyRise()
    {
        var q = RenderWorld.Of(_host.Runtime).Quality;
        // Levels run from 0 to 3, and values outside go to the nearer end.
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(-1);
        Assert.Equal(0, q.Level);
        Assert.False(q.Shadows);
        // Starts at 1 because each level is compared with the one below it.
        for (int level = 1; level < QualityState.Names.Length; level++)
        {
            var lower = new QualityState { Level = level - 1 };
            var higher = new QualityState { Level = level };
            Assert.True(higher.DrawDistanceScale > lower.DrawDistanceScale);
            Assert.True(higher.ParticleBudget > lower.ParticleBudget);
        }
    }

    [Fact]
    public void FullScreenRequest_ReadsBackUntilTheHostSwitches_AndScreenshotsQueue()
    {
        var d = RenderWorld.Of(_host.Runtime).Display;
        Assert.False(Screen.FullScreen);
        Screen.FullScreen = true;
        Assert.True(Screen.FullScreen);
        // Plays the host's part: reporting the actual size and mode clears the pending request.
        d.SetActual(1920, 1080, fullScreen: true);
        Assert.Null(d.RequestedFullScreen);
        Assert.Equal(1920, Screen.Width);

        ScreenCapture.CaptureScreenshot("/tmp/a.png", 2);
        // Peek leaves the request in the queue.
        Assert.Equal(new ScreenshotRequest("/tmp/a.png", 2), d.Screenshots.Peek());
        Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureScreenshot(" "));
    }

    [Fact]
    public void Environment_FogAndLightmapTints()
    {
        var env = RenderWorld.Of(_host.Runtime).Environment;
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 110f;
        Assert.Equal(1f, env.FogFactor(5f));
        // Falls evenly between start and end: (110 - 60)/(110 - 10) = 0.5, with 1 before the start
        // and 0 past the end.
        Assert.Equal(0.5f, env.FogFactor(60f), 3);
        Assert.Equal(0f, env.FogFactor(500f));

        LightmapSettings.Lightmaps = [new LightmapData { Tint = new Color(0.2f, 0.2f, 0.4f) }];
        Assert.Equal(new Color(0.2f, 0.2f, 0.4f), env.LightmapTint(0));
        // An index outside the array, below or above, gives white instead of throwing.
        Assert.Equal(Color.White, env.LightmapTint(-1));
        Assert.Equal(Color.White, env.LightmapTint(3));
    }
}
