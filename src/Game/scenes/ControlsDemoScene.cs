using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Scenes.Hud;

namespace Game.Scenes;

/// <summary>
/// The camera and the on-screen controls over a small yard: a stand-in hero that the keys and the move stick walk
/// about, the orbit camera following it, and the HUD's control panels; in a development build F3 switches panel and
/// F4 plays a camera shake.
/// </summary>
public static class ControlsDemoScene
{
    public const string SceneName = "ControlsDemo";
    public const int BuildIndex = 13;

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, BuildIndex, Build);

    static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.22f, 0.4f, 0.72f), new Color(0.78f, 0.82f, 0.9f), new Color(0.3f, 0.3f, 0.3f));
        DemoContent.Sun(Quaternions.Euler(50f, -30f, 0f));
        DemoContent.Ground(new Color(0.36f, 0.42f, 0.36f), 20f);
        var rng = new Random(11);
        for (int i = 0; i < 24; i++)
        {
            var p = new Vector3(rng.Next(-60, 60), 0f, rng.Next(-60, 60));
            if (p.Length() < 8f) continue;
            float h = 3f + rng.Next(0, 16);
            DemoContent.Box(p + new Vector3(0, h / 2f, 0), new Vector3(4f + rng.Next(0, 5), h, 4f + rng.Next(0, 5)),
                new Color(0.45f + rng.Next(0, 40) / 100f, 0.45f + rng.Next(0, 30) / 100f, 0.5f + rng.Next(0, 30) / 100f), rng.Next(0, 90));
        }

        var hero = Primitives.Create(PrimitiveType.Capsule, "Hero", new Material("Hero") { Color = new Color(0.85f, 0.2f, 0.2f) });
        hero.Tag = "Player";
        hero.Transform.Position = new Vector3(0f, 1f, 0f);
        hero.AddComponent<StandInWalker>();

        var manager = ControlsHud.Build(out var dragPanel);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        DesktopLook.Apply(PlayerCamera.CreateRig(hero.Transform, dragPanel, Layers.Mask(Layers.Default)));

        var effects = new GameObject("CameraEffects").AddComponent<EffectManager>();
        var shake = effects.Create<CameraShakeMild>();
        shake.Size = 1.5f;
        new GameObject("ControlsDebugKeys").AddComponent<ControlsDebugKeys>().Manager = manager;
    }
}

/// <summary>Walks the stand-in hero by the move axes relative to the camera, as the motor will.</summary>
public sealed class StandInWalker : Behaviour
{
    public float Speed = 5f;

    protected override void Update()
    {
        var move = new Vector2(Controls.GetAxis("Horizontal"), Controls.GetAxis("Vertical"));
        if (move.LengthSquared() < 0.0001f) return;
        var cam = PlayerCamera.instance;
        float yaw = cam != null ? cam.Transform.EulerAngles.Y : 0f;
        var forward = Quaternions.Euler(0f, yaw, 0f).Rotate(Vectors.Forward);
        var right = Quaternions.Euler(0f, yaw, 0f).Rotate(Vectors.Right);
        var dir = forward * move.Y + right * move.X;
        if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
        Transform.Position += dir * Speed * Time.DeltaTime;
        Transform.Rotation = Quaternions.LookRotation(dir.Flat());
    }
}
