using System.Numerics;
using Engine;
using Game.Character;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The 3D arrow that bobs over the hero (or over the driven vehicle's arrow point) and points at the marked quest's
/// target. With no target its model hides, and it shows again when a quest gives one.
/// </summary>
public class DirectionArrow : Behaviour
{
    public const float AmpValue = 0.3f;
    public Vector3 Shift;
    public float AnimSpeed = 0.4f;
    /// <summary>What is switched off while there is no target.</summary>
    public GameObject? Model;
    [NonSerialized] float animValue;
    [NonSerialized] Vector3 currShift;

    protected override void Start()
    {
        var hero = PlayerManager.Instance?.Player;
        currShift = Shift + (hero.IsAlive() ? hero!.NPCShootVectorOffset : Vector3.Zero);
    }

    public void RefreshShift(Vector3 offset) => currShift = offset + Shift;

    protected override void FixedUpdate()
    {
        var target = GameEventManager.Instance?.MarkedQwest?.GetQwestTarget();
        if (!target.IsAlive())
        {
            ShowModel(false);
            return;
        }
        ShowModel(true);
        var bob = Transform.Forward * MathF.Cos(animValue) * AmpValue;
        var interactions = PlayerInteractionsManager.Instance;
        var hero = PlayerManager.Instance?.Player;
        if (interactions != null && interactions.IsDrivingAVehicle())
        {
            var vehicle = interactions.LastDrivableVehicle!;
            var offset = vehicle.VehicleSpecificPrefab?.ArrowPosOffset ?? Vector3.Zero;
            Transform.Position = vehicle.Transform.TransformPoint(offset) + bob;
        }
        else if (hero.IsAlive() && hero!.GetRagdollHips() is { } hips)
        {
            float k = Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
            Transform.Position = Vector3.Lerp(Transform.Position, hips.Position + Shift + bob, k);
        }
        else if (hero.IsAlive()) Transform.Position = hero!.Transform.Position + currShift + bob;
        Transform.LookAt(target!.Position);
        animValue += AnimSpeed;
        if (animValue > MathF.PI) animValue = -MathF.PI;
    }

    void ShowModel(bool on)
    {
        if (Model != null && Model.ActiveSelf != on) Model.SetActive(on);
    }
}
