/*
 * Turns the car's speed and throttle into gear changes, engine pitch, brake sound, brake lights
 * and scratches. FixedUpdate sets speed and isBraking first, then calls BrakeEffect, ShiftGears
 * and ProceedEnginePitchSound in that order, so the pitch uses the gear chosen in the same step.
 * ShiftGears also updates gearEffect, which scales the pull applied later in that step. Particles
 * stands apart and is driven by collisions.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

public partial class CarController
{
    public void ShiftGears(float e)
    {
        float dt = Time.DeltaTime;
        shiftGearTimer -= dt;
        // Until the pause after a shift runs out nothing below happens, so gears change one at a
        // time and gearEffect holds still.
        if (shiftGearTimer > 0f) return;
        float s = speedToNextGear, v = speed;
        int g = currGear;
        if (MathF.Abs(e) < 0.2f || MathF.Abs(v) < 0.1f) return;
        float r;
        if (v <= 0f && g != 0)
        {
            currGear = 0;
            shiftGearTimer = shiftGearTimeOut;
            r = 1f;
        }
        else
        {
            r = 1f - 0.5f * (g / (float)GearsCount + (v - s * (g - 1)) / s);
            // With s = 28, gear 2 gives way to 3 above 56. Gear 0 is reverse and is left for 1
            // only above 28.
            if (v > s && g <= GearsCount - 1 && v > s * g)
            {
                currGear = g + 1;
                gearEffect = 0.5f;
                shiftGearTimer = shiftGearTimeOut;
            }
            else if (g >= 2 && v + 0.5f * s < s * (g - 1))
            {
                // Half a step of slack stops the gears hunting: with s = 28, gear 3 is entered
                // above 56 but left only below 42.
                currGear = g - 1;
                shiftGearTimer = shiftGearTimeOut;
            }
        }
        // Recovery slows as gear and speed rise: r is about 0.92 in gear 1 near standstill and 0.5
        // in gear 6 at five steps of speed.
        gearEffect += (1f - gearEffect) * Math.Clamp(MathF.Abs(r) * dt, 0f, 1f);
    }

    public void ProceedEnginePitchSound(float e)
    {
        if (MainRigidbody == null || !EngineAudioSource.IsAlive() || carSpecific == null) return;
        var source = EngineAudioSource!;
        float dt = Time.DeltaTime;
        float p = carSpecific.PitchOffset, s = speedToNextGear;
        int g = currGear;
        averageSpeed += (speed - averageSpeed) * Math.Clamp(dt, 0f, 1f);
        float lowest, target, highest;
        if (g > 1)
        {
            lowest = p + 0.45f;
            // Dividing by the gear makes the pitch fall on an upshift: at s = 28 and an average of
            // 56, the added part drops from 1 in gear 2 to 0.67 in gear 3.
            target = p + averageSpeed / (s * g);
            highest = p + 2f;
        }
        else
        {
            lowest = p + 0.4f;
            target = lowest + (MathF.Abs(averageSpeed) / s + p) * lowest;
            highest = p + 1.5f;
        }
        if (MathF.Abs(e) < 0.1f)
        {
            // Marks the pitch as lowered, so that when throttle returns it climbs smoothly and
            // follows the target directly only once within 0.01 of it.
            reducePitch = true;
            source.Pitch += (lowest - source.Pitch) * Math.Clamp(5f * dt, 0f, 1f);
            return;
        }
        ProceedEngineSound(g);
        if (isBraking)
        {
            reducePitch = true;
            source.Pitch += (lowest - source.Pitch) * Math.Clamp(5f * dt, 0f, 1f);
        }
        else if (reducePitch)
        {
            source.Pitch = Math.Clamp(source.Pitch + (target - source.Pitch) * Math.Clamp(5f * dt, 0f, 1f), lowest, highest);
            if (MathF.Abs(source.Pitch - target) <= 0.01f) reducePitch = false;
        }
        else if (OnGround()) source.Pitch = Math.Clamp(target, lowest, highest);
        else source.Pitch += (0.5f * highest - source.Pitch) * Math.Clamp(highest * dt, 0f, 1f);
    }

    public void ProceedEngineSound(int gear)
    {
        var set = vehicleSound;
        if (set == null || set.EngineSounds.Count == 0 || !EngineAudioSource.IsAlive()) return;
        var source = EngineAudioSource!;
        // Gears beyond the list share its last clip: with four clips, gear 6 plays index 3.
        var clip = set.EngineSounds[Math.Clamp(gear, 0, set.EngineSounds.Count - 1)];
        if (source.Clip != clip)
        {
            PointSoundManager.Instance?.PlaySoundAtPoint(Transform.Position, set.GearShiftSound, 1f);
            source.Clip = clip;
        }
        if (!source.IsPlaying) source.Play();
    }

    public void BrakeEffect()
    {
        if (carSpecific == null || carSpecific.Taillights.Count == 0) return;
        var brake = BrakeAudioSource.IsAlive() ? BrakeAudioSource : null;
        if (brake != null && isBraking != brake.IsPlaying)
        {
            // The sound starts only above one gear step of speed, but once playing it lasts below
            // that until the brake is released or a wheel leaves the ground.
            if (MathF.Abs(speed) > speedToNextGear && isBraking) brake.Play();
            else brake.Stop();
        }
        if (brake != null && !OnGround()) brake.Stop();
        var first = carSpecific.Taillights[0];
        // The first light stands for the whole list, so the others are switched only when it
        // disagrees with isBraking.
        if (first.IsAlive() && isBraking != first.ActiveSelf)
            foreach (var light in carSpecific.Taillights) if (light.IsAlive()) light.SetActive(isBraking);
    }

    /// <summary>Scratches where the car slides along what it touches fast enough and at a grazing angle.</summary>
    public override void Particles(Collision collision)
    {
        if (collision.ContactCount == 0 || ScratchParticles == null) return;
        var contact = collision.GetContact(0);
        var n = contact.Normal;
        var u = collision.RelativeVelocity;
        // The double cross product removes the part of u along the normal and leaves the motion
        // within the contact plane; a head-on hit leaves nothing to normalize, hence the length
        // check.
        var slide = Vector3.Cross(Vector3.Cross(n, u), n);
        if (slide.LengthSquared() < 1e-8f || u.LengthSquared() < 1e-8f) return;
        var d = Vector3.Normalize(slide);
        // For normal (1, 0, 0) and u = (3, 0, 4) the slide speed is 4 and its share is 4 / 5 =
        // 0.8, so both limits are passed; u = (4, 0, 3) fails both.
        if (MathF.Abs(Vector3.Dot(d, u)) <= minScratchVelocity || Vector3.Dot(d, Vector3.Normalize(u)) <= normalizedImpactAngle) return;
        var pool = PoolManager.Instance;
        var look = d + u;
        var rotation = look.LengthSquared() > 1e-8f ? Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up) : Quaternion.Identity;
        var scratch = pool.GetFromPool(ScratchParticles, contact.Point, rotation);
        pool.ReturnToPoolWithDelay(scratch, ScratchLifetime);
    }
}
