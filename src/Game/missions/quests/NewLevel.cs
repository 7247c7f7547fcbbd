namespace Game.GlobalComponent.Qwest;

/// <summary>The open world's built-in quests. So far none; the story chain comes with the quest content.</summary>
public class NewLevel
{
    /// <summary>New quest objects at every call, in chain order.</summary>
    public static List<Qwest> GetNewLevels() => new();
}
