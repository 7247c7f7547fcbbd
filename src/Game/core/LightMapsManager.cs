using Engine;
using Engine.Rendering;

namespace Game.GlobalComponent;

/// <summary>One set of baked light maps. Our maps are emulated, so a set also carries the tint it puts on the city.</summary>
[Serializable]
public sealed class LightMapInfo
{
    public Texture2D?[] Dir = [];
    public Texture2D?[] Light = [];
    public Color Tint = Color.White;
    [NonSerialized] public bool isInitialized;
    [NonSerialized] public LightmapData[] data = [];

    /// <summary>One entry per colour map, built on the first call and shared afterwards.</summary>
    public LightmapData[] GetLightmapData()
    {
        if (isInitialized) return data;
        data = new LightmapData[Light.Length];
        for (int i = 0; i < Light.Length; i++)
        {
            var entry = new LightmapData { Tint = Tint };
            if (Light[i] != null) entry.LightmapColor = Light[i];
            if (i < Dir.Length && Dir[i] != null) entry.LightmapDir = Dir[i];
            data[i] = entry;
        }
        isInitialized = true;
        return data;
    }
}

/// <summary>Switches the engine's light maps between the sets of day, night and dawn or dusk.</summary>
public sealed class LightMapsManager : Behaviour
{
    static readonly RuntimeLocal<LightingModes> _lightingMode = new(LightingModes.Day);

    /// <summary>Shared by every manager of the runtime and kept across scene loads.</summary>
    public static LightingModes LightingMode { get => _lightingMode.Value; set => _lightingMode.Value = value; }

    public LightMapInfo[] Infos = [];
    public object? data;

    public void Switch(int index)
    {
        if (index < 0 || index >= Infos.Length) return;
        LightmapSettings.Lightmaps = Infos[index].GetLightmapData();
    }

    public void Switch() => OnEnable_();

    public void OnEnable_()
    {
        int next = (int)LightingMode + 1;
        if (next >= Infos.Length) next = (int)LightingModes.Day;
        LightingMode = (LightingModes)next;
        Switch(next);
    }
}
