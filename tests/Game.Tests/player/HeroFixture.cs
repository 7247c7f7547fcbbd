using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Character.CharacterController;
using Game.Scenes.Hero;
using Game.Weapons;

namespace Game.Tests.Player;

/// <summary>Stands in for the hero's own step: checks swimming and hands the input to the motor.</summary>
public sealed class HeroDriver : Behaviour
{
    public AnimationController.Input Input = new() { AttackState = new AttackState() };
    [NonSerialized] public AnimationController? Motor;
    [NonSerialized] public Character.Player? Body;

    protected override void FixedUpdate()
    {
        Body!.IsSwiming = Body.CheckSwiming();
        Motor!.Move(Input);
        // Presses last one step; held inputs stay.
        Input.jump = false;
        Input.dodge = false;
        Input.jumpFly = false;
    }
}

/// <summary>A ground box and the hero standing on it, stepped by the headless host.</summary>
public abstract class HeroFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected GameObject Hero = null!;
    protected AnimationController Motor = null!;
    protected Character.Player Body = null!;
    protected HeroDriver Driver = null!;
    protected Rigidbody Rb = null!;

    protected HeroFixture(Vector3? start = null, bool ground = true)
    {
        if (ground) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        SpawnHero(start ?? Vector3.Zero);
    }

    protected void SpawnHero(Vector3 at)
    {
        Hero = HeroBody.Build(at);
        Motor = Hero.GetComponent<AnimationController>()!;
        Body = Hero.GetComponent<Character.Player>()!;
        Rb = Hero.GetComponent<Rigidbody>()!;
        // The motor's tests work from its own default jump, not the hero's gentler tuning.
        Motor.jumpPower = 12f;
        Driver = Hero.AddComponent<HeroDriver>();
        Driver.Motor = Motor;
        Driver.Body = Body;
        // The driver stands in for the hero's own input step.
        Body.Remote = true;
    }

    protected static GameObject Box(string name, Vector3 centre, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name, active: false) { Layer = layer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.SetActive(true);
        return go;
    }

    protected ref AnimationController.Input In => ref Driver.Input;

    protected string BaseState
    {
        get
        {
            var a = Motor.MainAnimator!;
            var info = a.GetCurrentAnimatorStateInfo(0);
            foreach (var s in new[] { "Grounded", "Airborne", "Swim", "Crouch", "Death", "SpecialJump", "Dodge" })
                if (info.IsName(s)) return s;
            return "?";
        }
    }

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public void Dispose() => Host.Dispose();
}
