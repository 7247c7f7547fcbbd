using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>
/// Rows of the debug GUI for the camera configuration window: a label column <see cref="labelMaxWidth"/> wide, then
/// the control. Rows stack downward from <see cref="BeginRows"/>; each returns whether the edited value changed.
/// </summary>
public static class GUIUtils
{
    public static float labelMaxWidth = 130f;
    public static float RowHeight = 26f;
    public static float RowSpacing = 4f;

    static Rect _area;
    static float _y;

    /// <summary>Starts a column of rows inside a window's content area.</summary>
    public static void BeginRows(Rect area)
    {
        _area = area;
        _y = area.Y;
    }

    static (Rect label, Rect control) Row(float height)
    {
        var label = new Rect(_area.X, _y, labelMaxWidth, height);
        var control = new Rect(_area.X + labelMaxWidth, _y, MathF.Max(0f, _area.Width - labelMaxWidth), height);
        _y += height + RowSpacing;
        return (label, control);
    }

    public static bool SliderEdit(string label, float min, float max, ref float value)
    {
        var (l, c) = Row(RowHeight);
        DebugGui.Label(l, label);
        float old = value;
        value = Mathf.Clamp(DebugGui.Slider(c, value, min, max), min, max);
        return value != old;
    }

    public static bool Toggle(string label, ref bool flag)
    {
        var (l, c) = Row(RowHeight);
        DebugGui.Label(l, label);
        bool old = flag;
        flag = DebugGui.Toggle(c, flag, "");
        return flag != old;
    }

    public static bool String(string label, ref string text)
    {
        var (l, c) = Row(RowHeight);
        DebugGui.Label(l, label);
        string old = text;
        text = DebugGui.TextField(c, text);
        return text != old;
    }

    /// <summary>Two number fields; text that is not a number throws, which ends the window's drawing for the frame.</summary>
    public static bool Vector2(string label, ref Vector2 v)
    {
        var (l, c) = Row(RowHeight);
        DebugGui.Label(l, label);
        var old = v;
        float w = c.Width / 2f;
        v.X = Parse(DebugGui.TextField(new Rect(c.X, c.Y, w - 2, c.Height), Format(v.X)));
        v.Y = Parse(DebugGui.TextField(new Rect(c.X + w, c.Y, w - 2, c.Height), Format(v.Y)));
        return System.Numerics.Vector2.DistanceSquared(old, v) >= 1e-10f;
    }

    public static bool Vector3(string label, ref Vector3 v)
    {
        var (l, c) = Row(RowHeight);
        DebugGui.Label(l, label);
        var old = v;
        float w = c.Width / 3f;
        v.X = Parse(DebugGui.TextField(new Rect(c.X, c.Y, w - 2, c.Height), Format(v.X)));
        v.Y = Parse(DebugGui.TextField(new Rect(c.X + w, c.Y, w - 2, c.Height), Format(v.Y)));
        v.Z = Parse(DebugGui.TextField(new Rect(c.X + 2 * w, c.Y, w - 2, c.Height), Format(v.Z)));
        return System.Numerics.Vector3.DistanceSquared(old, v) >= 1e-10f;
    }

    /// <summary>Draws nothing and never changes the selection.</summary>
    public static bool Selection(string label, string[] items, ref int index) => false;

    public static void Separator(string label, float height)
    {
        var rect = new Rect(_area.X, _y, _area.Width, height);
        _y += height + RowSpacing;
        DebugGui.Label(rect, label);
    }

    static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    static float Parse(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
