namespace Game.GlobalComponent;

/// <summary>A pooled component set up on every take and cleaned up on every return.</summary>
public interface IInitable
{
    void Init();
    void DeInit();
}

/// <summary>A pooled component that builds, once when its copy is made, what its first take would otherwise build.</summary>
public interface IPreparedCopy
{
    void PrepareCopy();
}
