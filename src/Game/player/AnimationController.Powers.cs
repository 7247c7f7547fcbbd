using System.Numerics;
using Engine;
using Engine.UI;
using Game.Cameras;
using Game.Combat;
using Game.UI;
using Game.Weapons;

namespace Game.Character.CharacterController;

// The five powers the hero starts from its power buttons: the laser and the flame are effect objects at the eyes
// and the hands that work for 4.5 s, the web, balloon and bubble are thrown from the hands by the throw clip.
public partial class AnimationController
{
    public const float BeamLifetime = 4.5f;
    public const float ThrowLifetime = 1.5f;
    /// <summary>What a throw sets its timer to; when it runs out the throw is ready again.</summary>
    public const float ThrowRearmTime = 30f;
    public const float WebTargetSearchRadius = 30f;
    /// <summary>How far ahead of the body a throw is let go, clear of the hero's own capsule.</summary>
    public const float ThrowReleaseAhead = 0.9f;
    public const int LaserIndex = 0, FlameIndex = 1, WebIndex = 2, BallonIndex = 3, BubbleIndex = 4;

    static readonly int IsWebThrowHash = Engine.Animation.Animator.StringToHash("IsWebThrow");
    static readonly int LaserPoseHash = Engine.Animation.Animator.StringToHash("Laser");
    static readonly int FlamePoseHash = Engine.Animation.Animator.StringToHash("Flame");

    public bool isNetReady, isBallonReady, isBubbleReady;
    [NonSerialized] public bool isFryPanReady;
    [NonSerialized] public float netTime, ballonTime, bubbleTime;
    /// <summary>Index 0 laser, 1 flame, 2 web, 3 balloon, 4 bubble; the parents are those of the laser and the flame.</summary>
    public GameObject?[] Effects = [];
    public Transform?[] SpawnPoints = [];
    public Transform?[] Parents = [];
    [NonSerialized] public GameObject? particle;
    public Transform? overlapSpherePoint;
    [NonSerialized] public Collider[]? hitColliders;
    public Color color = Color.White;

    bool AnyPower => isLaser || isFlame || isWebthrow || isBallonthrow || isBubblethrow;

    /// <summary>The powers' checks of the physics step, in the buttons' order.</summary>
    void UpdatePowers()
    {
        if (!isPlayer) return;
        RearmThrows(Time.FixedDeltaTime);
        OnLaserHandle();
        OnFlameHandle();
        OnWebthrowHandle();
        OnBallonthrowHandle();
        OnBubblethrowHandle();
        var a = MainAnimator;
        if (a != null && a.IsInitialized)
        {
            a.SetBool(LaserPoseHash, isLaser);
            a.SetBool(FlamePoseHash, isFlame);
        }
    }

    void RearmThrows(float dt)
    {
        Rearm(ref netTime, ref isNetReady, dt);
        Rearm(ref ballonTime, ref isBallonReady, dt);
        Rearm(ref bubbleTime, ref isBubbleReady, dt);
    }

    static void Rearm(ref float timer, ref bool ready, float dt)
    {
        if (ready || timer <= 0f) return;
        timer -= dt;
        if (timer <= 0f) ready = true;
    }

    bool Shooting => player != null && player.isShooting;

    /// <summary>Powers start only standing on the ground, off walls and ropes, and not while firing.</summary>
    bool CanStartPower => !hasWall && !Shooting && !RopeBusy && AnimOnGround;

    bool RopeBusy => ropeIsActive || ropeState != RopeShootState.Default || swingState != SwingShootState.Default;

    public void OnLaserHandle()
    {
        if (particle.IsAlive() && Shooting)
        {
            Destroy(particle);
            particle = null;
            isLaser = isFlame = false;
        }
        if (input.laser) LaserEffectThrow();
    }

    public void OnFlameHandle()
    {
        if (input.flame) FlameEffectThrow();
    }

    public void OnWebthrowHandle()
    {
        if (input.webthrow && isNetReady) WebthrowEffectThrow();
    }

    public void OnBallonthrowHandle()
    {
        if (input.ballonthrow && isBallonReady) BallonthrowEffectThrow();
    }

    public void OnBubblethrowHandle()
    {
        if (input.bubblethrow && isBubbleReady) BubblethrowEffectThrow();
    }

    public void LaserEffectThrow()
    {
        if (!CanStartPower || isLaser || isFlame || isWebthrow || isBallonthrow) return;
        isLaser = true;
        HideCrosshairImage();
        GetDirtection();
        particle = SpawnEffect(LaserIndex, BeamLifetime);
        Invoke(nameof(LaserActiveFlase), BeamLifetime);
    }

    public void FlameEffectThrow()
    {
        if (!CanStartPower || AnyPower) return;
        isFlame = true;
        HideCrosshairImage();
        GetDirtection();
        particle = SpawnEffect(FlameIndex, BeamLifetime);
        Invoke(nameof(FlameActiveFlase), BeamLifetime);
    }

    public void WebthrowEffectThrow()
    {
        if (!CanStartPower || AnyPower) return;
        isNetReady = false;
        netTime = ThrowRearmTime;
        isWebthrow = true;
        HideCrosshairImage();
        GetDirtection();
        StartThrow(WebIndex);
        Invoke(nameof(WebThrowActiveFlase), ThrowLifetime);
    }

    public void BallonthrowEffectThrow()
    {
        // Without a balloon left there is nothing to throw, and the count never goes below zero.
        if (!CanStartPower || AnyPower || balloonQuantity <= 0) return;
        isBallonReady = false;
        balloonQuantity -= 1;
        ballonTime = ThrowRearmTime;
        isBallonthrow = true;
        HideCrosshairImage();
        StartThrow(BallonIndex);
        Invoke(nameof(BallonthrowActiveFlase), ThrowLifetime);
    }

    public void BubblethrowEffectThrow()
    {
        if (!CanStartPower || AnyPower) return;
        isBubbleReady = false;
        bubbleTime = ThrowRearmTime;
        isBubblethrow = true;
        HideCrosshairImage();
        StartThrow(BubbleIndex);
        // Ends like the balloon, or the other powers would stay blocked for good.
        Invoke(nameof(BubblethrowActiveFlase), ThrowLifetime);
    }

    public void LaserActiveFlase() => EndPower(ref isLaser);

    public void FlameActiveFlase() => EndPower(ref isFlame);

    public void WebThrowActiveFlase() => EndPower(ref isWebthrow);

    public void BallonthrowActiveFlase() => EndPower(ref isBallonthrow);

    public void BubblethrowActiveFlase() => EndPower(ref isBubblethrow);

    static void EndPower(ref bool running)
    {
        running = false;
        var targets = TargetManager.Instance;
        targets?.CrosshairImage?.GameObject.SetActive(true);
    }

    static void HideCrosshairImage()
    {
        var targets = TargetManager.Instance;
        targets?.CrosshairImage?.GameObject.SetActive(false);
    }

    /// <summary>A copy of a power's effect at its spawn point under its parent, gone after <paramref name="lifetime"/> seconds.</summary>
    GameObject? SpawnEffect(int index, float lifetime)
    {
        var template = index < Effects.Length ? Effects[index] : null;
        if (template == null) return null;
        var at = index < SpawnPoints.Length && SpawnPoints[index] != null ? SpawnPoints[index]! : Transform;
        var parent = index < Parents.Length ? Parents[index] : null;
        var copy = Instantiate(template, at.Position, at.Rotation, parent);
        copy.SetActive(true);
        GiveOwner(copy);
        Destroy(copy, lifetime);
        return copy;
    }

    /// <summary>The thrown object waits in the hand until the throw clip lets it go.</summary>
    void StartThrow(int index)
    {
        MainAnimator?.SetTrigger(IsWebThrowHash);
        var template = index < Effects.Length ? Effects[index] : null;
        if (template == null) return;
        var hand = index < SpawnPoints.Length && SpawnPoints[index] != null ? SpawnPoints[index]! : Transform;
        var copy = Instantiate(template, hand.Position, hand.Rotation, hand);
        GiveOwner(copy);
        var mover = copy.GetComponent<PowerGuidedMove>();
        if (mover != null) mover.Enabled = false;
        SetArmed(copy, false);
        copy.SetActive(true);
        particle = copy;
    }

    // A throw held in the hand touches nothing.
    static void SetArmed(GameObject thrown, bool on)
    {
        var c = thrown.GetComponent<Collider>();
        if (c != null) c.Enabled = on;
    }

    void GiveOwner(GameObject copy)
    {
        var hero = player;
        if (hero == null) return;
        if (copy.GetComponent<EGA_Laser>() is { } laser) laser.player = hero;
        if (copy.GetComponent<FlameController>() is { } flame) flame.player = hero;
        if (copy.GetComponent<ThrowControllerBase>() is { } thrown) thrown.player = hero;
        if (copy.GetComponent<PowerThrowController>() is { } power) power.player = hero;
    }

    /// <summary>The throw clip's release: the thrown power leaves the hand toward the target, or a "Model" within 30 m.</summary>
    public void WebSpawn()
    {
        var thrown = particle;
        var mover = thrown.IsAlive() ? thrown!.GetComponent<PowerGuidedMove>() : null;
        if (mover == null) return;
        int spawn = isWebthrow ? WebIndex : isBallonthrow ? BallonIndex : isBubblethrow ? BubbleIndex : -1;
        if (spawn >= 0 && spawn < SpawnPoints.Length) mover.spawnPoint = SpawnPoints[spawn];

        var current = TargetManager.Instance?.mainTargetController?.currentTarget;
        if (current.IsAlive())
        {
            mover.noOffSet = true;
            mover.target = current;
        }
        else if (overlapSpherePoint != null)
        {
            hitColliders = Physics.OverlapSphere(overlapSpherePoint.Position, WebTargetSearchRadius);
            foreach (var c in hitColliders)
                if (c.GameObject.CompareTag("Model"))
                {
                    mover.target = c.Transform;
                    break;
                }
        }
        // It leaves from just ahead of the body, along the aim rather than the hand's last angle.
        var t = Transform;
        var th = thrown!.Transform;
        th.SetParent(null, true);
        th.SetPositionAndRotation(t.Position + t.Forward * ThrowReleaseAhead + Vectors.Up * th.Position.Y - Vectors.Up * t.Position.Y,
            Quaternions.LookRotation(t.Forward, Vectors.Up));
        SetArmed(thrown, true);
        mover.Enabled = true;
        particle = null;
    }

    /// <summary>Shows how many frying pans are left, or the way to win more.</summary>
    public static void FrypanCounter()
    {
        var hud = PowersHud.Instance;
        if (hud == null || hud.FryPanText == null) return;
        int count = fryPanQuantity;
        if (count < 0) return;
        var text = hud.FryPanText;
        text.Content = count >= 1 ? count.ToString() : "Spin";
        text.Color = Color.Green;
        var holder = text.Transform.Parent?.Parent;
        if (holder != null)
        {
            var button = holder.GameObject.GetComponent<Button>();
            if (button != null) button.Interactable = true;
            var animator = holder.GameObject.GetComponent<Engine.Animation.Animator>();
            if (animator != null) animator.Enabled = true;
        }
        hud.FryPanToSpin?.SetActive(count == 0);
    }

    /// <summary>The frying pan clip's blow: one pan fewer, facing where the player aims.</summary>
    public void FrypanUse()
    {
        if (fryPanQuantity > 0) fryPanQuantity -= 1;
        FrypanCounter();
        GetDirtection();
    }

    /// <summary>The frying pan clip's end.</summary>
    public void FrypanPower() => FrypanCounter();

    /// <summary>Faces the flattened direction of the camera's ray through the rope's aim point.</summary>
    public void GetDirtection()
    {
        var targets = TargetManager.Instance;
        var cam = targets?.Camera ?? PlayerCamera.instance?.camera;
        if (targets == null || !cam.IsAlive()) { GetDirtectionCenterFixed(); return; }
        var dir = cam!.ScreenPointToRay(targets.RopeAimPosition).Direction;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(dir), Vectors.Up);
    }

    /// <summary>Free for an attack or a skill: standing on the ground, not snapping, rolling a barrel or in a power.</summary>
    public bool CanDoAnything()
    {
        var a = MainAnimator;
        if (a == null) return false;
        return a.GetBool(OnGroundHash) && AnimOnGround && !a.GetBool(InstantSnapMoveHash)
            && !a.GetBool(BarrelSkillHash) && !a.GetBool(PowerSkillHash);
    }
}
