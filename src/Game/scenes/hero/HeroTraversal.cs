using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Character;
using Game.Character.CharacterController;
using Game.Scenes.Rigs;

namespace Game.Scenes.Hero;

/// <summary>
/// What the hero climbs and flies with: the wall sensors with their top and bottom points, the cape that opens in a
/// glide, the physics flight with its landing trigger and its take-off sound, super flight's looping rush of air, and,
/// until the shop sells them, super flight and wall climbing switched on.
/// </summary>
public static class HeroTraversal
{
    public const float SensorBottomHeight = 1.0f;
    public const float SensorTopHeight = 1.8f;
    public const float MoveForce = 300f;
    public const float SideForce = 300f;
    public const float UpForce = 600f;
    public const int PullAngle = 20;
    public const float TiltAngle = 30f;
    public const float FlyModeSoundSeconds = 0.8f;
    public const float FlyLoopSeconds = 2.4f;

    /// <summary>What the hero climbs: the city's buildings, walls and trees.</summary>
    public static readonly int WallLayers = Layers.Mask(Layers.SimpleStaticObject, Layers.ComplexStaticObject);

    public static void Equip(GameObject root)
    {
        var motor = root.GetComponent<AnimationController>()!;
        motor.UseSuperFly = true;
        motor.EnableClimbWalls = true;
        motor.ObstaclesLayerMask = HeroBody.GroundLayers;
        Sensors(root);
        var cape = HeroCape.Build(Find(root.Transform, HumanoidRig.Prefix + HeroCape.ChestBone) ?? root.Transform);
        // The cape's animator is not the model's: the hero's model stays its own object.
        root.GetComponent<Player>()!.SetRootModel(root);
        motor.HipAttachment = cape.GameObject;
        motor.HipAttachmentAnimator = cape;
        Flight(root, cape);
        FlightLoop(root);
    }

    // The hero's own source plays the flight loop while the hero flies (the player's footsteps step starts, bends and
    // stops it); it loops there so the rush has no gap.
    static void FlightLoop(GameObject root)
    {
        root.GetComponent<Player>()!.FlySounds = [FlyLoopSound()];
        var source = root.GetComponent<AudioSource>() ?? root.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;
    }

    static void Sensors(GameObject root)
    {
        var go = new GameObject("ClimbingSensors");
        go.Transform.SetParent(root.Transform, false);
        var sensors = go.AddComponent<ClimbingSensors>();
        sensors.TopPoint = Point(go.Transform, "TopPoint", SensorTopHeight);
        sensors.BottomPoint = Point(go.Transform, "BottomPoint", SensorBottomHeight);
        sensors.playerTransform = root.Transform;
        sensors.HookLayerMask = WallLayers;
    }

    static Transform Point(Transform parent, string name, float height)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(0f, height, 0f);
        return t;
    }

    static void Flight(GameObject root, Engine.Animation.Animator cape)
    {
        var flight = root.AddComponent<FlyingControl>();
        flight.Enabled = false;
        flight.myRigidBody = root.GetComponent<Rigidbody>();
        flight.MainBody = Find(root.Transform, HumanoidRig.RigRoot);
        flight.Wings = cape;
        flight.pullAngle = PullAngle;
        flight.tiltAngle = TiltAngle;
        flight.moveForce = MoveForce;
        flight.sideForce = SideForce;
        flight.upForce = UpForce;
        flight.flyModeClip = FlyModeSound();

        var check = new GameObject("FlyingGroundCheck") { Layer = Layers.Character };
        check.Transform.SetParent(root.Transform, false);
        var box = check.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.2f, 0.4f);
        box.IsTrigger = true;
        check.AddComponent<FlyingGroundCheck>();
    }

    /// <summary>A rising whoosh: filtered noise swelling in and out under a tone that climbs an octave. The same samples every time.</summary>
    public static AudioClip FlyModeSound()
    {
        const int rate = AudioSynth.DefaultFrequency;
        int n = (int)(FlyModeSoundSeconds * rate);
        var data = new float[n];
        var random = new Random(19);
        float low = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float k = t / FlyModeSoundSeconds;
            float envelope = MathF.Sin(MathF.PI * k);
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            low += (0.04f + 0.2f * k) * (noise - low);
            phase += (180f + 180f * k) / rate;
            data[i] = 0.5f * envelope * (1.4f * low + 0.25f * MathF.Sin(2f * MathF.PI * phase));
        }
        return AudioClip.Create("FlyMode", data, 1, rate);
    }

    /// <summary>
    /// Wind rushing past: low noise under a breathier band that swells twice a loop. The tail is faded into the
    /// head, so the loop joins without a click; the same samples every time.
    /// </summary>
    public static AudioClip FlyLoopSound()
    {
        const int rate = AudioSynth.DefaultFrequency;
        int n = (int)(FlyLoopSeconds * rate);
        int fade = rate / 5;
        var raw = new float[n + fade];
        var random = new Random(23);
        float low = 0f, band = 0f, bandLow = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            low += 0.03f * (noise - low);
            bandLow += 0.25f * (noise - bandLow);
            band += 0.5f * ((bandLow - low) - band);
            float swell = 0.6f + 0.4f * MathF.Sin(4f * MathF.PI * i / n);
            raw[i] = 0.35f * (2.2f * low + 0.5f * swell * band);
        }
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = i < fade ? (float)i / fade : 1f;
            data[i] = i < fade ? raw[i] * k + raw[n + i] * (1f - k) : raw[i];
        }
        return AudioClip.Create("FlyLoop", data, 1, rate);
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
