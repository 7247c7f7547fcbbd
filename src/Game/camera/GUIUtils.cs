using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>
/// Rows of the debug GUI for the camera configuration window: a label column <see cref="labelMaxWidth"/> wide, then
/// the control. Rows stack downward from <see cref="BeginRows"/>; each returns whether the edited value changed.
/// </summary>
public static class GUIUtils
{
    public const float labelMaxWidth = 130f;
    public const float RowHeight = 26f;
    public const float RowSpacing = 4f;

    /// <summary>The column being laid out: its area and the top of the next row.</summary>
    sealed class Column
    {
        public Rect Area;
        public float Y;
    }

    static readonly RuntimeLocal<Column> _column = new(() => new Column());

    /// <summary>Starts a column of rows inside a window's content area.</summary>
    public static void BeginRows(Rect area)
    {
        var column = _column.Value;
        column.Area = area;
        column.Y = area.Y;
    }

    static (Rect label, Rect control) Row(float height)
    {
        var column = _column.Value;
        var area = column.Area;
        var label = new Rect(area.X, column.Y, labelMaxWidth, height);
        var control = new Rect(area.X + labelMaxWidth, column.Y, MathF.Max(0f, area.Width - labelMaxWidth), height);
        column.Y += height + RowSpacing;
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
        var column = _column.Value;
        var rect = new Rect(column.Area.X, column.Y, column.Area.Width, height);
        column.Y += height + RowSpacing;
        DebugGui.Label(rect, label);
    }

    static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    static float Parse(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
