using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.Character;

public partial class Player
{
    /// <summary>
    /// The move vector: from the camera and the move input, or, while walking to a car, along the agent's path to
    /// its door, getting in on arrival or after <see cref="MoveToCarTimeout"/> seconds beside a car that keeps still.
    /// </summary>
    public void MoveToCarFunction(Vector2 moveInput)
    {
        if (MoveToCar && WalkToCar(moveInput)) return;
        MoveToCarTimer = 0f;
        SetAgent(false);
        camForward = cam != null ? cam.Forward : Vectors.Forward;
        if (defMoveState != MoveState.Fly)
        {
            camForward.Y = 0f;
            camForward = camForward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(camForward);
        }
        move = moveInput.Y * camForward + moveInput.X * (cam != null ? cam.Right : Vectors.Right);
    }

    /// <summary>One step of the walk to a car; false when the walk ended here without getting in.</summary>
    bool WalkToCar(Vector2 moveInput)
    {
        playerInteractionsManager ??= PlayerInteractionsManager.Instance;
        var manager = playerInteractionsManager;
        var vehicle = manager?.LastDrivableVehicle;
        if (manager == null || !vehicle.IsAlive())
        {
            MoveToCar = false;
            return false;
        }
        MoveToCarTimer += Time.DeltaTime;
        // A car driving off resets the wait; one standing (or reversing) lets the hero in after the timeout.
        if (vehicle!.Speed() > BlocketMoveToCarSpeed) MoveToCarTimer = 0f;
        else if (MoveToCarTimer >= MoveToCarTimeout && manager.IsAbleToInteractWithVehicle())
        {
            GetInFromWalk(manager);
            move = Vector3.Zero;
            return true;
        }
        if (Vector3.Distance(Transform.Position, vehicle.Transform.Position) > RangeToStop)
        {
            MoveToCar = false;
            SetAgent(false);
            return false;
        }
        if (moveInput != Vector2.Zero)
        {
            MoveToCar = false;
            SetAgent(false);
            manager.RemoveObstacles();
            return false;
        }
        SetAgent(true);
        // A path is planned again only when the door point moved.
        if (agent != null && (!agent.HasPath || agent.Destination != CarToMove)) agent.SetDestination(CarToMove);
        var offset = Vector3.Zero;
        if (Vector3.DistanceSquared(Transform.Position, CarToMove) <= DistanceForDoor && manager.IsAbleToInteractWithVehicle()
            && !vehicle.IsDoorBlockedOffset(BlockedLayerMask, Transform, out offset, true))
            GetInFromWalk(manager);
        move = Vector3.Zero;
        if (agent == null || velocityFilter == null) return true;
        var toSteer = agent.SteeringTarget - Transform.Position;
        toSteer.Y = 0f;
        if (toSteer.LengthSquared() > 0f) toSteer = Vector3.Normalize(toSteer);
        velocityFilter.AddSample(toSteer.X, toSteer.Z);
        var smoothed = new Vector3(velocityFilter.value.X, 0f, velocityFilter.value.Y);
        if (smoothed.LengthSquared() > 0f) move = Vector3.Normalize(smoothed);
        return true;
    }

    void GetInFromWalk(PlayerInteractionsManager manager)
    {
        SetAgent(false);
        MoveToCar = false;
        manager.InteractionWithVehicle();
    }

    void SetAgent(bool on)
    {
        if (agent != null && agent.Enabled != on) agent.Enabled = on;
    }
}
