using Engine;

namespace Game.GlobalComponent;

/// <summary>Base of the game's list assets (car lists, relation tables, upgrade tables, stat icons).</summary>
public abstract class BaseListScriptable<T> : EngineObject
{
    public List<T>? m_Details = new();

    public T Item(int index) => m_Details![index];

    public int Count => m_Details?.Count ?? 0;

    public void Clear() => m_Details?.Clear();

    public void Add(T item) => m_Details?.Add(item);
}
