namespace Game.GlobalComponent;

/// <summary>A pooled component set up on every take and cleaned up on every return.</summary>
public interface IInitable
{
    void Init();
    void DeInit();
}
