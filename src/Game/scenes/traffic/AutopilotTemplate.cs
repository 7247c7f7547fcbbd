using Engine;
using Game.Traffic;

namespace Game.Scenes.Traffic;

/// <summary>The chase autopilot of police cars and the robot driver of transformer cars, pooled and parented under their car.</summary>
public static class AutopilotTemplate
{
    public const string Name = "Autopilot";
    public const string TransformerName = "TransformerAutopilot";

    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(Name, Build)
        .Template(TransformerName, BuildTransformer);

    public static GameObject Build() => Driver<Autopilot>(Name);

    public static GameObject BuildTransformer() => Driver<TransformerAutopilot>(TransformerName);

    static GameObject Driver<T>(string name) where T : Autopilot, new()
    {
        var go = new GameObject(name, active: false);
        go.AddComponent<T>();
        return go;
    }
}
