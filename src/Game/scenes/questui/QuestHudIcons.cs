using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes.QuestUi;

/// <summary>The HUD marks' icons, drawn in code as white shapes on a clear ground (the marks tint them).</summary>
public static class QuestHudIcons
{
    public const int Size = 64;

    /// <summary>A ring with four ticks: something to fight.</summary>
    public static Texture2D Kill() => Draw("MarkKill", p =>
    {
        float r = Vector2.Distance(p, new Vector2(0.5f));
        bool ring = r > 0.3f && r < 0.4f;
        bool tick = (MathF.Abs(p.X - 0.5f) < 0.04f || MathF.Abs(p.Y - 0.5f) < 0.04f) && r > 0.18f && r < 0.48f;
        return ring || tick || r < 0.06f;
    });

    /// <summary>A diamond: something to pick up.</summary>
    public static Texture2D Pickup() => Draw("MarkPickup", p => MathF.Abs(p.X - 0.5f) + MathF.Abs(p.Y - 0.5f) < 0.42f);

    /// <summary>A downward triangle: a vehicle to get into.</summary>
    public static Texture2D Enter() => Draw("MarkEnter", p => p.Y > 0.2f && p.Y < 0.8f && MathF.Abs(p.X - 0.5f) < 0.42f * (0.8f - p.Y) / 0.6f);

    /// <summary>The quest arrow: a broad chevron pointing down with a round head above it.</summary>
    public static Texture2D QuestArrow() => Draw("MarkQuest", p =>
    {
        bool chevron = p.Y > 0.45f && p.Y < 0.95f && MathF.Abs(p.X - 0.5f) < 0.45f * (0.95f - p.Y) / 0.5f;
        bool head = Vector2.Distance(p, new Vector2(0.5f, 0.27f)) < 0.2f;
        return chevron || head;
    });

    static Texture2D Draw(string name, Func<Vector2, bool> inside) => Hud.ShapeTexture.Draw(name, Size, inside);
}
