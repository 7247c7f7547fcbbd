using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character.CharacterController;

namespace Game.Scenes.Hud;

/// <summary>
/// A treasure chest the hero opens through the HUD: a trigger tagged "Gifts" whose entry shows the open-box prompt
/// and whose object the claim hides. Content places it where a box should wait.
/// </summary>
public static class TreasureBox
{
    public const string ObjectName = "TreasureBox";
    /// <summary>The trigger reaches a little around the chest, so the hero need not climb on it.</summary>
    public static readonly Vector3 TriggerSize = new(2.4f, 2f, 2.4f);

    public static GameObject Create(Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(ObjectName, active: false) { Tag = AnimationController.GiftsTag };
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = TriggerSize;
        trigger.Center = new Vector3(0f, TriggerSize.Y / 2f, 0f);
        trigger.IsTrigger = true;
        Part(go, "Chest", new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f), new Color(0.45f, 0.26f, 0.12f));
        Part(go, "Lid", new Vector3(0f, 0.66f, 0f), new Vector3(0.94f, 0.14f, 0.64f), new Color(0.55f, 0.32f, 0.15f));
        Part(go, "Band", new Vector3(0f, 0.36f, 0f), new Vector3(0.96f, 0.1f, 0.66f), new Color(1f, 0.8f, 0.2f));
        Part(go, "Lock", new Vector3(0f, 0.5f, -0.33f), new Vector3(0.14f, 0.18f, 0.06f), new Color(1f, 0.85f, 0.3f));
        go.SetActive(true);
        return go;
    }

    static void Part(GameObject box, string name, Vector3 at, Vector3 size, Color colour)
    {
        var part = Primitives.Create(PrimitiveType.Cube, name, new Material(name) { Color = colour });
        part.Transform.SetParent(box.Transform, false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
    }
}
