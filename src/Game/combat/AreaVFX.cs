using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Combat;

/// <summary>
/// Particle systems scaled to an area's radius: the radius of a sample sphere when there is one, else one that
/// starts at the minimum or maximum and may grow.
/// </summary>
public class AreaVFX : BaseFX
{
    public bool DebugLog_AreaVFX;
    public GameObject[] GameObjects = [];
    /// <summary>Scale per radius on each axis; a 0 leaves that axis unscaled.</summary>
    public Vector3 ScaleMultiplier = Vector3.One;
    public SphereCollider? SampleCollider;
    public float MinRadius = 1f;
    public float MaxRadius = 1f;
    public float GrowPerSecond;
    public bool StartFromMin = true;
    public ParticleSystem? ps;
    [NonSerialized] public List<ParticleSystem> particleSystems = new(10);
    public float defaultRadius;
    public float currRadius;

    protected override void Start()
    {
        defaultRadius = currRadius = SampleCollider != null ? SampleCollider.Radius : StartFromMin ? MinRadius : MaxRadius;
        particleSystems.Clear();
        for (int i = 0; i < GameObjects.Length; i++)
        {
            var system = GameObjects[i].IsAlive() ? GameObjects[i].GetComponent<ParticleSystem>() : null;
            if (system != null) particleSystems.Add(system);
        }
        SetAreaRadius(currRadius);
        // Shown until stopped, or until a start gives it a stop time.
        effectIsActive = true;
    }

    public void SetAreaRadius(float radius)
    {
        var m = ScaleMultiplier;
        var scale = new Vector3(m.X != 0f ? m.X * radius : 1f, m.Y != 0f ? m.Y * radius : 1f, m.Z != 0f ? m.Z * radius : 1f);
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Transform.LocalScale = scale;
    }

    protected override void FixedUpdate()
    {
        if (!effectIsActive) return;
        CheckAutoStop();
        if (effectIsActive) AutoChangeSize();
    }

    public void AutoChangeSize()
    {
        if (SampleCollider != null) currRadius = SampleCollider.Radius;
        else if (GrowPerSecond != 0f && MinRadius <= currRadius && currRadius <= MaxRadius) currRadius += GrowPerSecond * Time.FixedDeltaTime;
        else return;
        SetAreaRadius(currRadius);
    }

    public override void ActivateFX()
    {
        currRadius = defaultRadius;
        SetAreaRadius(currRadius);
    }

    public override void DeactivateFX() => StopParticleSystems();

    public void StopParticleSystems()
    {
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Stop();
    }

    public void StopAndClearParticleSystems()
    {
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }
}
