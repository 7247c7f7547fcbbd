using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes.Hud;

/// <summary>White HUD shapes on a clear ground, drawn from an inside test with 4 × 4 samples a pixel for smooth edges.</summary>
public static class ShapeTexture
{
    /// <param name="inside">Whether a point (0..1 across, 0..1 down) lies in the shape.</param>
    public static Texture2D Draw(string name, int size, Func<Vector2, bool> inside)
    {
        var tex = new Texture2D(size, size, name);
        const int sub = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < sub; sy++)
                    for (int sx = 0; sx < sub; sx++)
                        if (inside(new Vector2((x + (sx + 0.5f) / sub) / size, (y + (sy + 0.5f) / sub) / size))) hits++;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, hits / (float)(sub * sub)));
            }
        tex.Apply();
        return tex;
    }
}
