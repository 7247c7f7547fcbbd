/*
 * Compares drawing strategies by loading three generated scenes in turn into one uncapped window
 * and printing the average frame rate of each. Run registers a builder per scene, then Measure
 * sets the instancing threshold, loads a scene by name, lets it settle and times a fixed number of
 * frames. The builders share Environment and Camera, so the sky, fog, light and ground are the
 * same in each scene. Figures go straight to the console in this class's own one-decimal format.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Renderer throughput in a 1280×720 window with the frame cap off: 3,000 lit boxes merged per sector against the
/// same boxes drawn one by one, and 100 humanoids of 15 low-poly parts (drawn instanced). Needs a display (xvfb-run).
/// </summary>
public static class RenderSuite
{
    const int Warmup = 120;
    const int Measured = 300;

    public static void Run()
    {
        using var host = new DesktopHost(new DesktopOptions { Uncapped = true, Title = "HeroCity bench" });
        host.Open();
        var rt = host.Runtime;
        // Shadow-free quality, as the targets were set for the plain lit renderer.
        RenderWorld.Of(rt).Quality.Level = 1;
        // The names must match those passed to Measure below, which loads by name and not by
        // number.
        SceneManager.Register("Bench.BoxesMerged", 1000, _ => Boxes(merge: true));
        SceneManager.Register("Bench.BoxesSingle", 1001, _ => Boxes(merge: false));
        SceneManager.Register("Bench.Humanoids", 1002, _ => Humanoids());

        Report("render.boxes_merged_fps", Measure(host, "Bench.BoxesMerged", instancing: true));
        // Instancing is off here because the boxes share one cube shape and eight materials, and
        // would otherwise be grouped instead of drawn singly.
        Report("render.boxes_single_fps", Measure(host, "Bench.BoxesSingle", instancing: false));
        Report("render.humanoids_fps", Measure(host, "Bench.Humanoids", instancing: true));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on any machine, so 59.94 prints as 59.9.
    /// </summary>
    static void Report(string name, double fps)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {fps:0.0} fps"));

    /// <summary>
    /// Gives a mean, not a median: 300 frames in 2.5 seconds is 120 fps, so one long stall lowers
    /// the result.
    /// </summary>
    static double Measure(DesktopHost host, string scene, bool instancing)
    {
        // The threshold lives on the renderer and outlasts a scene, so it is set on each call. No
        // group can grow past int.MaxValue, which in effect turns instancing off.
        host.Renderer!.InstancingThreshold = instancing ? 3 : int.MaxValue;
        host.Runtime.Scenes.Load(scene);
        host.RunFrames(Warmup);
        double seconds = host.RunFrames(Measured);
        return Measured / seconds;
    }

    static void Environment()
    {
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.25f, 0.45f, 0.8f), new Color(0.75f, 0.82f, 0.9f), new Color(0.3f, 0.3f, 0.32f));
        RenderSettings.Fog = true;
        // Same value as the second sky colour above; change the two together, or distant objects
        // fade to a colour the sky does not have.
        RenderSettings.FogColor = new Color(0.75f, 0.82f, 0.9f);
        RenderSettings.FogStartDistance = 60f;
        RenderSettings.FogEndDistance = 400f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Material("Ground") { Color = new Color(0.4f, 0.45f, 0.38f) });
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
    }

    static void Camera(Vector3 position, Vector3 target)
    {
        // In an expression, the bare name Camera means this method, hence the component's full
        // name.
        var go = new GameObject("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        go.Transform.Position = position;
        // Aiming depends on where the camera stands, so the position is set first.
        go.Transform.LookAt(target);
        var cam = go.AddComponent<Engine.Rendering.Camera>();
        cam.FarClipPlane = 1000f;
    }

    static void Boxes(bool merge)
    {
        Environment();
        var palette = new Material[8];
        // Eight steps keep the channels within 0 to 1: red ends at 0.93 and green at 0.31. A ninth
        // would push red to 1.02.
        for (int i = 0; i < palette.Length; i++)
            palette[i] = new Material("Box " + i) { Color = new Color(0.3f + 0.09f * i, 0.8f - 0.07f * i, 0.35f + 0.05f * (i % 3)) };
        var root = new GameObject("City");
        // 60 × 50 boxes on a 4 m grid, all in view.
        for (int z = 0; z < 50; z++)
            for (int x = 0; x < 60; x++)
            {
                int i = z * 60 + x;
                var box = Primitives.Create(PrimitiveType.Cube, "Box", palette[i % palette.Length]);
                box.Transform.SetParent(root.Transform);
                // Heights run from 1 to 5 in a fixed pattern, so runs are comparable. Box 3 gets 1
                // + 21 % 5 = 2 and its centre at y = 1, which rests its base on the ground.
                float h = 1f + (i * 7 % 5);
                box.Transform.Position = new Vector3(-120f + x * 4f, h * 0.5f, z * 4f);
                box.Transform.LocalScale = new Vector3(2.5f, h, 2.5f);
            }
        // Merging comes after the loops because it works on what already hangs under the root,
        // with positions and scales final.
        if (merge) StaticBatching.Combine(root, 100f);
        // The farthest corner box is about 290 units away, short of the 400 where the fog ends.
        Camera(new Vector3(0f, 70f, -60f), new Vector3(0f, 0f, 90f));
    }

    static void Humanoids()
    {
        Environment();
        var skin = new Material("Skin") { Color = new Color(0.9f, 0.72f, 0.6f) };
        var suit = new Material("Suit") { Color = new Color(0.2f, 0.3f, 0.8f) };
        var boots = new Material("Boots") { Color = new Color(0.15f, 0.15f, 0.18f) };
        // The meshes and materials are made once and shared by all bodies. The 1,500 parts thus
        // fall into five mesh and material pairs, which is what lets them be drawn in large
        // instanced groups.
        var limb = PrimitiveMeshes.Capsule(0.5f, 2f, 6, 2);
        var head = PrimitiveMeshes.Sphere(0.5f, 8, 5);
        var box = Mesh.Primitive(PrimitiveType.Cube);
        // Parts: pelvis, chest, head, two upper and lower arms, hands, thighs, shins, feet = 15.
        var parts = new (Mesh mesh, Material mat, Vector3 pos, Vector3 scale)[]
        {
            (box, suit, new(0, 1.0f, 0), new(0.35f, 0.2f, 0.2f)),
            (box, suit, new(0, 1.35f, 0), new(0.4f, 0.45f, 0.22f)),
            (head, skin, new(0, 1.75f, 0), new(0.24f, 0.26f, 0.24f)),
            (limb, suit, new(-0.28f, 1.38f, 0), new(0.1f, 0.15f, 0.1f)),
            (limb, suit, new(0.28f, 1.38f, 0), new(0.1f, 0.15f, 0.1f)),
            (limb, skin, new(-0.28f, 1.08f, 0), new(0.09f, 0.14f, 0.09f)),
            (limb, skin, new(0.28f, 1.08f, 0), new(0.09f, 0.14f, 0.09f)),
            (head, skin, new(-0.28f, 0.88f, 0), new(0.09f, 0.09f, 0.09f)),
            (head, skin, new(0.28f, 0.88f, 0), new(0.09f, 0.09f, 0.09f)),
            (limb, suit, new(-0.11f, 0.7f, 0), new(0.13f, 0.2f, 0.13f)),
            (limb, suit, new(0.11f, 0.7f, 0), new(0.13f, 0.2f, 0.13f)),
            (limb, suit, new(-0.11f, 0.3f, 0), new(0.11f, 0.18f, 0.11f)),
            (limb, suit, new(0.11f, 0.3f, 0), new(0.11f, 0.18f, 0.11f)),
            (box, boots, new(-0.11f, 0.05f, 0.05f), new(0.12f, 0.1f, 0.25f)),
            (box, boots, new(0.11f, 0.05f, 0.05f), new(0.12f, 0.1f, 0.25f)),
        };
        for (int n = 0; n < 100; n++)
        {
            var body = new GameObject("Humanoid");
            // Ten per row, 4 units apart; n / 10 must stay an integer division. Body 37 is column
            // 7, row 3, at x = 10 and z = 17.
            body.Transform.Position = new Vector3(-18f + n % 10 * 4f, 0f, 5f + n / 10 * 4f);
            body.AddComponent<Spin>().Speed = 30f + n % 7 * 10f;
            foreach (var (mesh, mat, pos, scale) in parts)
            {
                // Kept inactive until mesh, material, parent and pose are set, so the part goes
                // live complete. The parent comes before the local values, which are relative to
                // it.
                var part = new GameObject("Part", active: false);
                part.AddComponent<MeshFilter>().SharedMesh = mesh;
                part.AddComponent<MeshRenderer>().SharedMaterial = mat;
                part.Transform.SetParent(body.Transform);
                part.Transform.LocalPosition = pos;
                part.Transform.LocalScale = scale;
                part.SetActive(true);
            }
        }
        Camera(new Vector3(0f, 18f, -18f), new Vector3(0f, 0f, 22f));
    }

    /// <summary>Turns the humanoids so their transforms change every frame, as animated bodies do.</summary>
    sealed class Spin : Behaviour
    {
        public float Speed;
        /// <summary>
        /// Scaling by the frame time keeps the turn rate independent of the frame rate: at speed
        /// 60, a frame of 1/120 s turns by 0.5.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
    }
}
