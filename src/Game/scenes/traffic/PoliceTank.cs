using Engine;
using Engine.Rendering;
using Game.Scenes.Vehicles;

namespace Game.Scenes.Traffic;

/// <summary>The tank the police send at five stars: the port's tank in police paint, its turret free to turn on its own.</summary>
public static class PoliceTank
{
    public const string Template = "PoliceTank";

    static readonly Color Paint = new(0.1f, 0.12f, 0.2f);

    public static GameObject Build()
    {
        var root = TankTemplates.BuildTank();
        root.Name = Template;
        // The gunner aims with a small torque; the centring spring of the hero's tank would hold the turret still.
        var hinge = root.Transform.Find("Tower")?.GameObject.GetComponent<HingeJoint>();
        if (hinge != null) hinge.UseSpring = false;
        var hull = new Material("PoliceTankHull") { Color = Paint };
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            if (r.SharedMaterial is { Name: "TankHull" }) r.SharedMaterial = hull;
        return root;
    }
}
