/*
 * Fight decisions and their execution run on two clocks that meet only in shared fields.
 * SlowUpdate, driven from FixedUpdate, picks the nearest target and leaves its verdict in
 * attackEnemy, moveToDestination, moveSpeed, currentActionState and the agent's path. Update reads
 * that verdict, asks the weapon controller what it may do, attacks, and lets ProceedMove turn the
 * path or the flight direction into one input for the animation controller. Both do nothing until
 * Init has set rootTransform.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.Character;
using Game.Combat;
using Game.Vehicle;
using Game.Weapons;

namespace Game.GlobalComponent;

// The fight itself: the decision twice a second, then every frame the attack and the movement step.
public partial class SmartHumanoidController
{
    protected override void FixedUpdate() => slowUpdateProc!.ProceedOnFixedUpdate();

    void SlowUpdate()
    {
        if (!IsInited || rootTransform == null) return;
        // The range that comes back is a squared distance, and stays at positive infinity when
        // nobody qualifies.
        enemyTarget = FindNearesEnemyTarget(out rangeToNearestTarget);
        // Both flags start false at each decision, so a branch that wants attack or movement must
        // set them again; otherwise the NPC stands.
        attackEnemy = false;
        moveToDestination = false;
        if (enemyTarget != null)
        {
            BackToTargetSearching = BackToTargetSearchingTime;
            switch (NPCActionType)
            {
                case ActionType.Agressive:
                    UpdateEnemyState(rangeToNearestTarget);
                    break;
                case ActionType.Neutral:
                    // The comparison is strict: with a maximum of 100, health 8 already flees and
                    // 8.1 still fights. A missing status flees too.
                    if (currentStatus != null && currentStatus.Health.Current > currentStatus.Health.Max * NeutralFleeHealth) UpdateEnemyState(rangeToNearestTarget);
                    else RunAwayFromTarget(enemyTarget);
                    break;
                default:
                    RunAwayFromTarget(enemyTarget);
                    break;
            }
            return;
        }
        if (changeOnDummy && BackToTargetSearching <= 0f)
        {
            SearchForTarget();
            return;
        }
        // Stepped from the physics step, this counts fixed steps: the back-off lasts 0.5 / step decisions.
        if (BackToTargetSearching > 0f) BackToTargetSearching -= Time.DeltaTime;
        // Losing the target does not end the fight at once: the NPC first runs to where it last
        // placed the enemy.
        if (currentActionState == ActionState.Enemy) UpdateEnemyLostState();
        else currentActionState = ActionState.None;
    }

    int GroundProbeMask => PlayerManager.Instance?.AnimationController is { } hero ? hero.ObstaclesLayerMask : AnimationController?.GroundLayerMask ?? Physics.DefaultRaycastLayers;

    /// <summary>
    /// Takes the squared range, so each comparison with it squares the other side. The path is set
    /// before the attack test, because PathEndReached reads the agent's current path.
    /// </summary>
    void UpdateEnemyState(float minRangeSq)
    {
        var target = enemyTarget!;
        var targetPos = target.Transform.Position;
        // With no ground under it the target's own position stands in, never the world's origin.
        enemyTargetPosition = Physics.Raycast(targetPos + Vectors.Up * 0.01f, -Vectors.Up, out var hit, float.PositiveInfinity, GroundProbeMask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : targetPos;
        // The ray goes straight down, so this is the squared height above ground; from one unit up
        // the target counts as airborne.
        float hSq = Vector3.DistanceSquared(targetPos, enemyTargetPosition);
        bool inAir = hSq >= FlyingCheckHigh * FlyingCheckHigh;
        var weapon = WeaponController?.CurrentWeapon;
        // Refreshed at each decision because the airborne doubling must not stick: 15 becomes 30
        // against a flyer and 15 again once it lands. A melee weapon keeps the distance set when
        // it was drawn.
        if (weapon != null && weapon.Archetype == WeaponArchetype.Ranged)
            attackDistance = inAir ? RangeAttackDistance * AirAttackDistanceCounter : RangeAttackDistance;

        // A flyer higher than the attack distance is not followed, since standing beneath it would
        // still leave it out of reach.
        if (NavMeshAgent != null && NavMeshAgent.CalculatePath(enemyTargetPosition, path) && (!inAir || hSq <= attackDistance * attackDistance))
            SetNavMeshPath(path);
        else moveToDestination = false;

        // This distance is linear, not squared, and runs to the nearest point of the target's
        // bounds, so a large vehicle counts as close at its side.
        SwitchOnComfortWeapon(Vector3.Distance(rootTransform!.Position, ClosestPoint(target, rootTransform.Position)));

        var phrase = TalkingObject.PhraseType.Alarm;
        if (attackDistance * attackDistance > minRangeSq && TargetInSightLine(target))
        {
            attackEnemy = PathEndReached() || inAir;
            // With a reach of 15 the NPC stops inside 13; between 13 and 15 it attacks while still
            // closing in.
            float follow = attackDistance - 2f;
            if (follow * follow > minRangeSq && attackEnemy) moveToDestination = false;
            phrase = TalkingObject.PhraseType.Attack;
        }
        CurrentControlledNpc?.TryTalk(phrase);
        currentActionState = ActionState.Enemy;
    }

    /// <summary>The agent's steering corner is its last; an agent with no path to walk stands where it can get.</summary>
    bool PathEndReached()
    {
        var agent = NavMeshAgent;
        if (agent == null || !agent.HasPath) return true;
        return Vector3.DistanceSquared(agent.SteeringTarget, agent.Destination) < TargetCornersError * TargetCornersError;
    }

    void SetNavMeshPath(NavMeshPath newPath)
    {
        // Callers must have checked that the agent exists. Any path set here is run, the short
        // search steps included.
        NavMeshAgent!.SetPath(newPath);
        moveToDestination = true;
        moveSpeed = RunSpeed;
    }

    /// <summary>A gun between the melee and the firing distance, a melee weapon closer than the melee distance.</summary>
    public void SwitchOnComfortWeapon(float distance)
    {
        var controller = WeaponController;
        if (controller == null) return;
        var current = controller.CurrentWeapon;
        // Both bounds are strict: at exactly the melee distance, or beyond the firing distance,
        // the current weapon stays. The attack distance changes only if the activation succeeds.
        if (distance < RangeAttackDistance && distance > MeleeWeaponDistance && current?.Archetype != WeaponArchetype.Ranged)
        {
            if (controller.ActivateWeaponByType(WeaponArchetype.Ranged)) attackDistance = RangeAttackDistance;
        }
        else if (distance < MeleeWeaponDistance && current?.Archetype != WeaponArchetype.Melee)
        {
            if (controller.ActivateWeaponByType(WeaponArchetype.Melee)) SwitchedToMelee();
        }
    }

    void SwitchedToMelee()
    {
        // Cleared so that Update does not take the switch for a lowered gun and start holding the
        // aim.
        previousAim = false;
        attackDistance = MeleeAttackDistance;
    }

    /// <summary>Nothing of the ground mask between the two shoot points; vehicles and bodies do not hide themselves.</summary>
    public bool TargetInSightLine(HitEntity target)
    {
        int mask = AnimationController?.GroundLayerMask ?? Physics.DefaultRaycastLayers;
        // The mask bits come from Init. A target's own layer is taken out, or its body would block
        // the line to itself.
        if (target is VehicleStatus or DriverStatus) mask &= ~bigDynamicLM;
        if (target is RagdollDamageReciever) mask &= ~smallDynamicLM;
        var from = rootTransform!.Position + (currentStatus?.NPCShootVectorOffset ?? Vector3.Zero);
        var to = target.Transform.Position + target.NPCShootVectorOffset;
        return !Physics.Linecast(from, to, mask, QueryTriggerInteraction.Ignore);
    }

    void UpdateEnemyLostState()
    {
        // No new path is calculated here; the NPC follows what the agent still holds until it is
        // within one unit of the last known point.
        if (Vector3.DistanceSquared(rootTransform!.Position, enemyTargetPosition) > TargetCornersError * TargetCornersError)
        {
            moveToDestination = true;
            moveSpeed = RunSpeed;
        }
        else currentActionState = ActionState.None;
    }

    void RunAwayFromTarget(HitEntity target)
    {
        float now = Time.Elapsed;
        // The start time is taken only on entering the state, so the sprint runs once per flight:
        // speed 2.5 for the first two seconds by default, then 1.
        if (currentActionState != ActionState.RunOut)
        {
            startRunTime = now;
            CurrentControlledNpc?.TryTalk(TalkingObject.PhraseType.RunOut);
        }
        var sectors = SectorManager.InstanceOrNull;
        // Only speed and state are set here; ProceedMove works out the direction away from the
        // target each frame. Without a sector manager everywhere counts as active.
        if (sectors == null || sectors.IsInActiveSector(rootTransform!.Position))
        {
            previousAim = false;
            moveToDestination = true;
            currentActionState = ActionState.RunOut;
            moveSpeed = now - startRunTime < SprintDurationTime ? RunSpeed * RunOutSpeedCounter : RunSpeed;
            return;
        }
        RemoveTarget(target, false);
        IsFCKingManiac = false;
        moveSpeed = WalkSpeed;
    }

    void SearchForTarget()
    {
        float now = Time.Elapsed;
        // Zero means no search is running, so the first call stamps the time and later calls
        // measure against it.
        if (SearchingStartTime == 0f) SearchingStartTime = now;
        if (now - SearchingStartTime >= BackToDummyTime)
        {
            SearchingStartTime = 0f;
            var npc = CurrentControlledNpc;
            npc?.ChangeController(npc.QuietControllerType);
            return;
        }
        // The point lies up to one unit away on each axis, so the NPC shuffles about the spot
        // rather than leaving it.
        var around = rootTransform!.Position + new Vector3(Uniform(), 0f, Uniform());
        if (NavMeshAgent != null && NavMeshAgent.IsOnNavMesh && NavMeshAgent.CalculatePath(around, path)) SetNavMeshPath(path);
        moveToDestination = true;
    }

    float Uniform() => (float)(random.NextDouble() * 2.0 - 1.0);

    /// <summary>Every frame: the weapon's state, the attack, then the movement step. A forced get-out holds it all.</summary>
    protected override void Update()
    {
        if (!IsInited || rootTransform == null) return;
        if (AnimationController != null && AnimationController.CantMove) return;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        var controller = WeaponController;
        if (controller == null) return;
        var state = controller.UpdateAttackState(attackEnemy);
        currentAttackState = state;

        float now = Time.Elapsed;
        // The raw aim is stored before it is overridden below; storing the held value would make
        // the hold renew itself. A gun lowered at second 10 thus stays up until second 12.
        if (!state.Aim && previousAim) lastAimTime = now;
        previousAim = state.Aim;
        smoothAim = !state.Aim && now - lastAimTime < AimDelay;
        if (smoothAim) state.Aim = true;

        if (state.RangedAttackState == RangedAttackState.ShootInFriendly) strafeTimer = StrafeTime;
        // Checked before the attack, so an empty gun is put away first. If no melee weapon can be
        // activated, the gun and its distance stay.
        if (controller.CurrentWeapon is { Archetype: WeaponArchetype.Ranged } && !controller.CheckCurrentWeaponAmmoExist()
            && controller.ActivateWeaponByType(WeaponArchetype.Melee))
            SwitchedToMelee();
        if (state.CanAttack) controller.Attack(enemyTarget);
        ProceedMove(Time.DeltaTime);
    }

    void ProceedMove(float dt)
    {
        var position = rootTransform!.Position;
        var up = Vectors.Up * TargetHeightOffset;
        Vector3 move;
        Vector3 look;
        float speedGoal;
        float strafe = 0f;
        var agent = NavMeshAgent;
        if (moveToDestination)
        {
            if (agent != null && agent.HasPath)
            {
                move = SmoothVelocityVector(Flat(agent.SteeringTarget - position));
                // While attacking, the heading is left alone, so avoidance does not turn the NPC
                // away from its path.
                if (!attackEnemy) move = CalculateMoveVectorWithObstaclesAvoid(move, true, EvadeTime);
                look = position + move + up;
                speedGoal = moveSpeed;
            }
            else
            {
                move = Vector3.Zero;
                look = position + rootTransform.Forward + up;
                speedGoal = 0f;
            }
            if (currentActionState == ActionState.RunOut && enemyTarget.IsAlive())
            {
                // Fleeing overrides the path heading computed above and holds an evasive turn for
                // five seconds instead of one.
                move = CalculateMoveVectorWithObstaclesAvoid(SmoothVelocityVector(Flat(position - enemyTarget!.Transform.Position)), true, RunOutEvadeTime);
                look = position + move + up;
                speedGoal = moveSpeed;
            }
        }
        else
        {
            if (agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh) agent.ResetPath();
            look = enemyTargetPosition + up;
            if (enemyTarget.IsAlive() && !enemyTarget!.Dead)
            {
                move = Flat(enemyTargetPosition - position);
                // A tiny speed keeps a direction towards the enemy in CamMove while the speed goal
                // is zero. The next decision that moves the NPC sets a real speed again.
                moveSpeed = 0.01f;
            }
            else move = Vector3.Zero;
            speedGoal = 0f;
        }
        if (strafeTimer > 0f)
        {
            move = Flat(enemyTargetPosition - position);
            // A friend in the line of fire: a side-step to the right, out of his way.
            strafe = 1f;
            strafeTimer -= dt;
        }
        // Closes part of the gap each frame: at a step of 0.02 that is 4 percent. The cap at 1
        // prevents overshoot on steps longer than half a second.
        smoothedSpeed += (speedGoal - smoothedSpeed) * MathF.Min(LerpMult * dt, 1f);

        input.CamMove = move * moveSpeed;
        input.InputMove = new Vector3(strafe, smoothedSpeed, 0f);
        input.LookPos = look;
        input.SmoothAimRotation = true;
        input.AimTurn = true;
        input.AttackState = currentAttackState;
        AnimationController?.Move(input);
        // Must come after the move has used the flags; the triggers have to report again before
        // the next step.
        DropSensorStatus();
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        // A near-zero vector returns zero instead of being divided by its length, so callers get a
        // unit vector or none.
        return len < 1e-5f ? Vector3.Zero : v / len;
    }

    Vector3 SmoothVelocityVector(Vector3 v)
    {
        velocityFilter.AddSample(v.X, v.Z);
        var f = velocityFilter.value;
        // The filter is two-dimensional, so its Y carries the world's Z. Averaged directions come
        // out shorter than one, hence the second normalising.
        return Flat(new Vector3(f.X, 0f, f.Y));
    }

    /// <summary>Something in front: turn right unless only the right is blocked; the new heading is held for a while.</summary>
    public Vector3 CalculateMoveVectorWithObstaclesAvoid(Vector3 currentMoveVector, bool resetEvade, float evadeTime)
    {
        if (evadeTimer > 0f)
        {
            // A zero stash means no heading is held yet. Otherwise the held heading replaces the
            // wanted one until the timer runs out.
            if (stashedMoveVector == Vector3.Zero) stashedMoveVector = currentMoveVector;
            else currentMoveVector = stashedMoveVector;
            if (resetEvade)
            {
                evadeTimer -= Time.DeltaTime;
                if (evadeTimer <= 0f) stashedMoveVector = Vector3.Zero;
            }
        }
        if (frontBlocked)
        {
            var right = rootTransform!.Right;
            // Left is tested first, so with both sides blocked the turn still goes right. Heading
            // (0,0,1) plus right (1,0,0) gives about (0.71,0,0.71).
            if (leftBlocked) currentMoveVector += right;
            else if (rightBlocked) currentMoveVector -= right;
            else currentMoveVector += right;
            currentMoveVector = currentMoveVector.LengthSquared() > 1e-10f ? Vector3.Normalize(currentMoveVector) : Vector3.Zero;
            // While the front stays blocked, each call turns the stored heading further and
            // restarts the timer.
            stashedMoveVector = currentMoveVector;
            evadeTimer = evadeTime;
        }
        return currentMoveVector;
    }
}
