/*
 * Holds fog colours, distances and a camera reference as plain data, reached through a static
 * accessor.
 */
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>Underwater fog settings; the effect itself does nothing.</summary>
public sealed class UnderwaterEffect : Behaviour
{
    static readonly InstanceSlot<UnderwaterEffect> _instance = new();

    public Color FogColor;
    public float FogDensity;
    public float FogStartDistance;
    public Color noramalColor;
    public Camera? gameCamera;
    public float depth = -1000f;
    public bool effectEnabled;

    /// <summary>
    /// Nothing in this class fills the slot, so the result rests on ValueOrFound and can be null.
    /// </summary>
    public static UnderwaterEffect? Instance => _instance.ValueOrFound();

    public void UnderwaterCameraEffect() { }
}
