using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Scenes.Rigs;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero's rope: the visible rope at the hand's hook, the swing with its wavy line, the rope's layers, the snap
/// speed and the rope, swing and snap sounds. Until the shop sells it the rope is switched on.
/// </summary>
public static class HeroRope
{
    public const string RopeShootSound = "RopeShoot";
    public const float InstantMoveSpeed = 25f;
    public const float SwingDelay = 0.3f;
    public const float SwingPush = 30f;
    public const float HorizontalThrust = 300f;
    public const float ForwardThrust = 600f;
    public const float ExtendCableSpeed = 5f;
    public const float RopeWidth = 0.08f;
    static readonly Color RopeColour = new(1f, 0.95f, 0.6f);

    /// <summary>What the rope can be dragged by: loose props, people and cars.</summary>
    public static readonly int DragLayers = Layers.Mask(Layers.SmallDynamic, Layers.Character, Layers.Vehicle, Layers.Ragdoll);

    /// <summary>The ground stops a rope shot: it never reaches what lies beneath it.</summary>
    public static readonly int StopLayers = Layers.Mask(Layers.Terrain);

    public static void Equip(GameObject root)
    {
        var motor = root.GetComponent<AnimationController>()!;
        motor.useRope = true;
        motor.WallsLayerMask = HeroTraversal.WallLayers;
        motor.DragLayerMask = DragLayers;
        motor.DoNotShootThroughThisLayerMask = StopLayers;
        motor.moveInstantSpeed = InstantMoveSpeed;
        var hook = Find(root.Transform, HumanoidRig.HookPlaceholder) ?? root.Transform;

        // The hero's own layer: the gameplay camera draws it.
        var ropeObject = new GameObject("Rope") { Layer = root.Layer };
        ropeObject.Transform.SetParent(root.Transform, false);
        var line = Line(ropeObject);
        var rope = ropeObject.AddComponent<Rope>();
        rope.HookPlaceholder = hook;
        rope.HookPlaceholder1 = Find(root.Transform, HumanoidRig.LeftWeaponsPlaceholder) ?? hook;
        rope.lr = line;
        motor.rope = rope;

        var swingLine = new GameObject("SwingLine") { Layer = root.Layer };
        swingLine.Transform.SetParent(root.Transform, false);
        var swing = root.AddComponent<Swing>();
        swing.player = root.Transform;
        swing.playerOrientation = root.Transform;
        swing.playerRigidbody = root.GetComponent<Rigidbody>();
        swing.lineRenderer = Line(swingLine);
        swing.grabPoint = hook;
        swing.swingOffsetPoint = root.Transform;
        swing.swingDelay = SwingDelay;
        swing.swingPush = SwingPush;
        swing.horizontalThrustForce = HorizontalThrust;
        swing.forwardThrustForce = ForwardThrust;
        swing.extendCableSpeed = ExtendCableSpeed;
        // The waves are strongest at the hand and die out at the anchor.
        swing.affectCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);

        var powers = root.GetComponent<RobotPowers>();
        if (powers != null)
        {
            powers.Swing = Source(root, "SwingSound", SwingSound(), loop: true);
            powers.Snap = Source(root, "SnapSound", SnapSound(), loop: false);
        }
    }

    static LineRenderer Line(GameObject go)
    {
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = RopeWidth;
        line.EndWidth = RopeWidth * 0.6f;
        line.StartColor = line.EndColor = RopeColour;
        line.SharedMaterial = new Material("Rope") { Color = RopeColour };
        line.PositionCount = 0;
        return line;
    }

    static AudioSource Source(GameObject root, string name, AudioClip clip, bool loop)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = false;
        return source;
    }

    /// <summary>The rope-shot sound for the city's point sounds.</summary>
    public static PointSoundManager.AudioClipConfig RopeShootConfig()
        => new() { name = RopeShootSound, clip = RopeShootSoundClip(), volume = 0.8f };

    /// <summary>A short snap of noise under a falling whistle: the rope leaving the hand.</summary>
    public static AudioClip RopeShootSoundClip() => Synth("RopeShoot", 0.35f, 1400f, 500f, 0.5f, 7);

    /// <summary>A quick rising zip for the snap move.</summary>
    public static AudioClip SnapSound() => Synth("Snap", 0.5f, 300f, 1200f, 0.35f, 11);

    /// <summary>A soft looping rush of air while swinging.</summary>
    public static AudioClip SwingSound() => Synth("Swing", 1.2f, 160f, 160f, 0.9f, 13);

    // A tone gliding between two pitches over band-limited noise, in and out over the clip; the same samples every time.
    static AudioClip Synth(string name, float seconds, float fromHz, float toHz, float noiseShare, int seed)
    {
        const int rate = AudioSynth.DefaultFrequency;
        int n = (int)(seconds * rate);
        var data = new float[n];
        var random = new Random(seed);
        float low = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            float envelope = MathF.Sin(MathF.PI * k);
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            low += 0.15f * (noise - low);
            phase += (fromHz + (toHz - fromHz) * k) / rate;
            data[i] = 0.45f * envelope * (noiseShare * 1.5f * low + (1f - noiseShare) * MathF.Sin(2f * MathF.PI * phase));
        }
        return AudioClip.Create(name, data, 1, rate);
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
