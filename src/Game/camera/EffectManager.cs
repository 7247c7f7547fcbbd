/*
 * Adds camera effects to its own object on request and keeps the list of those to advance. Create
 * returns an existing component or adds, registers and initialises a new one; PostUpdate then
 * steps the effects that are playing. Creating an effect does not start it: its Play must be
 * called.
 */
using Engine;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>Effect kinds for <see cref="EffectManager.Create(EffectManager.Type)"/>.</summary>
public sealed class EffectManager : Behaviour
{
    public enum Type
    {
        Explosion = 0, Stomp = 1, Earthquake = 2, Yes = 3, No = 4, FireKick = 5, SprintShake = 6, CameraShake = 7, CameraShakeMild = 8,
    }

    static readonly InstanceSlot<EffectManager> instance = new();

    [NonSerialized] readonly List<CameraEffect> effects = new();

    public static EffectManager? Instance => instance.Value;

    public IReadOnlyList<CameraEffect> Effects => effects;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    public CameraEffect? Create(Type type) => type switch
    {
        Type.Explosion => Create<ExplosionCFX>(),
        Type.Stomp => Create<Stomp>(),
        Type.Earthquake => Create<Earthquake>(),
        Type.Yes => Create<Yes>(),
        Type.No => Create<No>(),
        Type.FireKick => Create<FireKick>(),
        Type.SprintShake => Create<SprintShake>(),
        Type.CameraShake => Create<CameraShake>(),
        Type.CameraShakeMild => Create<CameraShakeMild>(),
        _ => null,
    };

    public T Create<T>() where T : CameraEffect, new()
    {
        var existing = GetComponent<T>();
        if (existing != null) return existing;
        var created = GameObject.AddComponent<T>();
        Register(created);
        // Init looks up the effect's camera; once that is set, the effect's Start returns early
        // and does not register it again.
        created.Init();
        return created;
    }

    public void Register(CameraEffect? effect)
    {
        if (effect != null) effects.Add(effect);
    }

    /// <summary>
    /// Only takes the effect off the update list; the component stays on the object.
    /// </summary>
    public void Delete(CameraEffect effect) => effects.Remove(effect);

    public void PostUpdate()
    {
        // Goes by index because a foreach would throw if an effect's update changed the list.
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].Playing) effects[i].PostUpdate();
    }

    public void StopAll()
    {
        // OnStop runs for idle effects too, not just the playing ones.
        foreach (var e in effects) e.Stop();
    }
}
