namespace Engine.Rendering;

/// <summary>
/// Everything that draws, lights or films in the running game, kept by the components themselves (they join when
/// enabled and leave when disabled), plus the screen, quality and environment settings. It also steps the effects
/// that have state of their own (particles, trails) after the late updates, so they behave the same headless.
/// The desktop backend reads it; the headless host never draws it.
/// </summary>
public sealed class RenderWorld : RuntimeSystem
{
    public readonly List<Renderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public readonly List<TrailRenderer> Trails = new();

    public readonly DisplayState Display = new();
    public readonly QualityState Quality = new();
    public readonly RenderEnvironment Environment = new();

    /// <summary>The host's 2D painter for overlays (see <see cref="Rendering.Painter.Current"/>); null headless.</summary>
    public IPainter2D? Painter { get; set; }

    public override int Order => 500;

    public static RenderWorld Of(EngineRuntime rt) => rt.GetOrAddSystem<RenderWorld>();

    internal static RenderWorld? Current => EngineRuntime.Current is { } rt ? Of(rt) : null;

    internal static RenderWorld Require() => Of(EngineRuntime.RequireCurrent());

    public override void OnLateUpdate()
    {
        var clock = EngineRuntime.RequireCurrent().Clock;
        float dt = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        int budget = Quality.ParticleBudget;
        for (int i = 0; i < ParticleSystems.Count; i++) budget -= ParticleSystems[i].ParticleCount;
        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            var ps = ParticleSystems[i];
            ps.Step(ps.Main.UseUnscaledTime ? unscaled : dt, ref budget);
        }
        float now = clock.FrameElapsed;
        for (int i = 0; i < Trails.Count; i++) Trails[i].Record(now);
    }

    public override void OnSceneUnloading(Scene scene) => Environment.ResetForScene();
}
