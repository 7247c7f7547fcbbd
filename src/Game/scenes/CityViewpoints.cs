using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Cameras;
using Game.Scenes.City;

namespace Game.Scenes;

/// <summary>
/// Camera places for looking at the city: following the hero, on a roof near the start, high above the centre. A
/// development key (F5) cycles them; the picture variants of the scene start on one of them.
/// </summary>
public sealed class CityViewpoints : Behaviour
{
    public const int Street = 0, Roof = 1, High = 2, Count = 3;

    public int Current;
    [NonSerialized] PlayerCamera? follow;
    [NonSerialized] Transform? camera;
    [NonSerialized] Camera? lens;
    [NonSerialized] Vector3 roofEye, roofTarget, highEye, highTarget, restPosition;
    [NonSerialized] Quaternion restRotation = Quaternion.Identity;

    public void Configure(CityWorld world, PlayerCamera followCamera, Transform cameraTransform, int start)
    {
        follow = followCamera;
        camera = cameraTransform;
        lens = cameraTransform.GameObject.GetComponent<Camera>();
        restPosition = cameraTransform.LocalPosition;
        restRotation = cameraTransform.LocalRotation;
        var plan = world.Plan;
        var heroStart = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        Building? roof = null;
        float best = float.MaxValue;
        foreach (var b in plan.Buildings)
        {
            if (b.Height < 18f || b.Height > 45f) continue;
            float d = b.Footprint.DistanceTo(heroStart.X, heroStart.Z);
            if (d < best) { best = d; roof = b; }
        }
        if (roof != null)
        {
            var c = roof.Footprint.Center;
            var toHero = new Vector2(heroStart.X - c.X, heroStart.Z - c.Y);
            var dir = toHero.LengthSquared() > 1e-3f ? Vector2.Normalize(toHero) : Vector2.UnitX;
            // Standing at the roof's edge toward the hero's start, looking down the street beyond it.
            float reach = MathF.Min(MathF.Abs(dir.X) > 1e-3f ? roof.Footprint.Width / 2f / MathF.Abs(dir.X) : float.MaxValue,
                MathF.Abs(dir.Y) > 1e-3f ? roof.Footprint.Depth / 2f / MathF.Abs(dir.Y) : float.MaxValue);
            float top = CityPlan.GroundHeight + roof.Height;
            roofEye = new Vector3(c.X + dir.X * reach, top + 2.5f, c.Y + dir.Y * reach);
            roofTarget = new Vector3(heroStart.X + dir.X * 90f, CityPlan.GroundHeight, heroStart.Z + dir.Y * 90f);
        }
        else
        {
            roofEye = heroStart + new Vector3(0f, 30f, -20f);
            roofTarget = heroStart;
        }
        var centre = plan.Bounds.Center;
        highTarget = new Vector3(centre.X, 0f, centre.Y + 100f);
        highEye = new Vector3(centre.X, 650f, plan.Bounds.MinZ - 450f);
        Current = start;
        Apply();
    }

    protected override void Update()
    {
        if (Controls.GetButtonDown(Game.Core.DesktopBindings.NextViewpoint))
        {
            Current = (Current + 1) % Count;
            Apply();
        }
    }

    protected override void LateUpdate()
    {
        if (Current != Street) Place();
    }

    void Apply()
    {
        bool street = Current == Street;
        if (follow.IsAlive()) follow!.Enabled = street;
        if (street && lens.IsAlive()) lens!.FarClipPlane = GameScene.FarClip;
        RenderSettings.FogStartDistance = street ? GameScene.FogStart : GameScene.ViewFogStart;
        RenderSettings.FogEndDistance = street ? GameScene.FogEnd : GameScene.ViewFogEnd;
        if (Current != Street) Place();
        else if (camera.IsAlive())
        {
            // Back in the rig, the camera sits where the rig holds it.
            camera!.LocalPosition = restPosition;
            camera.LocalRotation = restRotation;
        }
    }

    void Place()
    {
        if (!camera.IsAlive()) return;
        // A hero switch resets the lens to the gameplay distance; the views keep theirs.
        if (lens.IsAlive()) lens!.FarClipPlane = GameScene.ViewFarClip;
        var (eye, target) = Current == Roof ? (roofEye, roofTarget) : (highEye, highTarget);
        camera!.Position = eye;
        camera.Rotation = Quaternions.LookRotation(Vector3.Normalize(target - eye), Vectors.Up);
    }
}
