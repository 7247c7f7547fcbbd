using Game.Character.CharacterController;

namespace Game.GlobalComponent;

/// <summary>The registry of living and killed entities; only the killed set that respawn points read exists so far.</summary>
public sealed class EntityManager
{
    static EntityManager? instance;

    readonly HashSet<HitEntity> livingEntities = new();
    readonly HashSet<HitEntity> killedEntities = new();

    public static EntityManager Instance => instance ??= new EntityManager();

    /// <summary>Called at every spawn and resurrection: the entity is alive again.</summary>
    public void Register(HitEntity entity)
    {
        livingEntities.Add(entity);
        killedEntities.Remove(entity);
    }

    /// <summary>The entity died: it stays in the killed set until it registers again.</summary>
    public void OnEntityDied(HitEntity entity)
    {
        livingEntities.Remove(entity);
        killedEntities.Add(entity);
    }

    /// <summary>Whether the entity has died since it last registered.</summary>
    public bool EntityWasKilled(HitEntity entity) => killedEntities.Contains(entity);
}
