/*
 * Runs the day cycle from one step: Update turns game time into degrees, and Advance adds them to
 * two angles and turns the light by the same amount. SunAngle covers the full circle, counts days
 * and gives the phase, from which TimeOfDayCheck sets light, particles and light maps. SunAngle1
 * covers half a circle and flips m_Daystatus, which only drives the emissive materials. Start sets
 * both angles before the first step.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.GlobalComponent;

/// <summary>
/// The numbers go to the light-map manager's Switch, so renumbering changes which set is shown.
/// </summary>
public enum LightingModes
{
    Day = 0,
    Night = 1,
    DawnDusk = 2,
}

/// <summary>
/// Turns the sun around a reference point by game time and switches the look between day, dawn or dusk, and night:
/// the sun's colour and mask, the light-map set, stars and clouds, and the emissive materials.
/// </summary>
public sealed class DayNightManager : Behaviour
{
    public enum DayStatus
    {
        Day = 0,
        Night = 1,
    }

    /// <summary>
    /// The light is turned by steps and not set to an angle, so its pose in the scene has to fit
    /// this start.
    /// </summary>
    public const float StartAngle = 50f;

    static readonly InstanceSlot<DayNightManager> instance = new();

    public DayStatus m_Daystatus = DayStatus.Day;
    public Light? DirLight;
    public Transform? RefPoint;
    public float t;
    public float SunAngle = StartAngle;
    public float SunAngle1 = StartAngle;
    public float Daycount;
    /// <summary>
    /// Update divides by this, so it must not be zero; 60 gives 6 degrees per game second.
    /// </summary>
    public float secondsInDay = 60f;
    [NonSerialized] MaterialModifier? m_MaterialModifier;
    [NonSerialized] LightMapsManager? m_LightMapsManager;
    public ParticleSystem? clouds;
    public ParticleSystem? Stars;
    public Color DayLightColor = new(1f, 0.96f, 0.88f);
    public Color NightLightColor = new(0.25f, 0.3f, 0.5f);
    public Color DawnDuskLightColor = new(1f, 0.62f, 0.4f);
    public int DayLightMask = -1;
    public int NightLightMask = -1;
    public int DawnDuskLightMask = -1;

    public static DayNightManager? Instance => instance.ValueOrFound();

    /// <summary>The phase the current angle gives.</summary>
    public static LightingModes PhaseAt(float angle)
    {
        // For example, 0.5 and 200 give Night, 10 and 170 DawnDusk, 50 Day.
        if (angle < 1f || angle > 180f) return LightingModes.Night;
        if ((angle > 1f && angle < 25f) || (angle > 157f && angle < 180f)) return LightingModes.DawnDusk;
        return LightingModes.Day;
    }

    protected override void Awake()
    {
        if (!instance.Value.IsAlive()) instance.Set(this);
    }

    protected override void Start()
    {
        m_MaterialModifier = GetComponent<MaterialModifier>();
        m_LightMapsManager = GetComponent<LightMapsManager>();
        SunAngle = StartAngle;
        SunAngle1 = StartAngle;
        m_MaterialModifier?.Toggle((int)m_Daystatus);
        TimeOfDayCheck();
    }

    protected override void OnDestroy() => instance.Clear(this);

    // Game time, not frames: the day lasts secondsInDay whatever the frame rate.
    protected override void Update() => Advance(Time.DeltaTime * 360f / secondsInDay);

    /// <summary>Turns the day on by some degrees as one frame would.</summary>
    public void Advance(float degrees)
    {
        t = degrees;
        SunAngle += t;
        SunAngle1 += t;
        // A step from 359 to 362 makes the quotient 1: the angle restarts at 0 and the day count
        // rises.
        if ((int)(SunAngle / 360f) >= 1)
        {
            SunAngle = 0f;
            Daycount += 1f;
        }
        if (DirLight.IsAlive())
        {
            var pivot = RefPoint.IsAlive() ? RefPoint!.Position : Vector3.Zero;
            DirLight!.Transform.RotateAround(pivot, Vectors.Right, t);
        }
        // Starting at 50, the first flip comes once the sun has turned more than 130 degrees.
        if (SunAngle1 > 180f)
        {
            SunAngle1 = 0f;
            m_Daystatus = m_Daystatus == DayStatus.Day ? DayStatus.Night : DayStatus.Day;
            m_MaterialModifier?.Toggle((int)m_Daystatus);
        }
        TimeOfDayCheck();
    }

    public void TimeOfDayCheck()
    {
        var phase = PhaseAt(SunAngle);
        switch (phase)
        {
            case LightingModes.Night:
                SetSun(NightLightMask, NightLightColor);
                StartParticles(Stars);
                StopParticles(clouds);
                break;
            case LightingModes.DawnDusk:
                SetSun(DawnDuskLightMask, DawnDuskLightColor);
                StartParticles(Stars);
                StopParticles(clouds);
                break;
            default:
                StopParticles(Stars);
                StartParticles(clouds);
                SetSun(DayLightMask, DayLightColor);
                break;
        }
        m_LightMapsManager?.Switch((int)phase);
    }

    void SetSun(int mask, Color colour)
    {
        if (!DirLight.IsAlive()) return;
        DirLight!.CullingMask = mask;
        DirLight.Color = colour;
    }

    static void StartParticles(ParticleSystem? ps)
    {
        // This is reached on every frame of a phase, so a system already playing is left to run.
        if (ps.IsAlive() && !ps!.IsPlaying) ps.Play();
    }

    static void StopParticles(ParticleSystem? ps)
    {
        if (!ps.IsAlive() || !ps!.IsPlaying) return;
        // Stars or clouds already in the air vanish at once instead of living out their time.
        ps.Clear();
        ps.Stop();
    }
}
