using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse acting as one) in screen pixels, origin at the top left.</summary>
public struct Touch
{
    /// <summary>The finger id of the mouse acting as a finger; the UI calls the mouse pointer −1 as well.</summary>
    public const int MouseFingerId = -1;

    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>A finger the platform reports as down this frame.</summary>
public readonly record struct TouchContact(int FingerId, Vector2 Position);

/// <summary>
/// Turns the fingers down in each frame into touches with phases: a new finger begins, a finger that moved is
/// moving, one that did not is stationary, and a finger that is gone shows once as ended and is then dropped.
/// </summary>
public sealed class TouchTracker
{
    readonly List<Touch> _touches = new(4);
    readonly List<Touch> _previous = new(4);

    public List<Touch> Touches => _touches;

    public void Update(ReadOnlySpan<TouchContact> contacts)
    {
        _previous.Clear();
        foreach (var t in _touches)
            if (t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled) _previous.Add(t);
        _touches.Clear();

        foreach (var c in contacts)
        {
            int prev = IndexOf(_previous, c.FingerId);
            if (prev < 0)
            {
                _touches.Add(new Touch { FingerId = c.FingerId, Position = c.Position, Phase = TouchPhase.Began });
                continue;
            }
            var delta = c.Position - _previous[prev].Position;
            _touches.Add(new Touch
            {
                FingerId = c.FingerId,
                Position = c.Position,
                DeltaPosition = delta,
                Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            });
        }

        // Fingers lifted since last frame end where they were last seen.
        foreach (var p in _previous)
        {
            if (IndexOf(contacts, p.FingerId) >= 0) continue;
            _touches.Add(new Touch { FingerId = p.FingerId, Position = p.Position, Phase = TouchPhase.Ended });
        }
    }

    static int IndexOf(List<Touch> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].FingerId == id) return i;
        return -1;
    }

    static int IndexOf(ReadOnlySpan<TouchContact> list, int id)
    {
        for (int i = 0; i < list.Length; i++)
            if (list[i].FingerId == id) return i;
        return -1;
    }
}
