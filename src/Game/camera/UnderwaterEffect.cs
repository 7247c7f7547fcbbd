using Engine;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>Underwater fog settings; the effect itself does nothing.</summary>
public sealed class UnderwaterEffect : Behaviour
{
    static UnderwaterEffect? _instance;

    public Color FogColor;
    public float FogDensity;
    public float FogStartDistance;
    public Color noramalColor;
    public Camera? gameCamera;
    public float depth = -1000f;
    public bool effectEnabled;

    public static UnderwaterEffect? Instance => _instance.IsAlive() ? _instance : _instance = FindObjectOfType<UnderwaterEffect>();

    public void UnderwaterCameraEffect() { }
}
