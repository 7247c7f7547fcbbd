using System.Numerics;

namespace Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>The corners of a planned path, from its start to its end. Reused between plans without allocating.</summary>
public sealed class NavMeshPath
{
    Vector3[] _corners = new Vector3[16];
    int _count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners; valid until the path is planned again.</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _count);

    public int CornerCount => _count;

    /// <summary>Copies as many corners as fit and answers how many were copied.</summary>
    public int GetCornersNonAlloc(Span<Vector3> results)
    {
        int n = Math.Min(results.Length, _count);
        new ReadOnlySpan<Vector3>(_corners, 0, n).CopyTo(results);
        return n;
    }

    public void ClearCorners() => Clear();

    internal void Clear()
    {
        _count = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (_count > 0 && Vector3.DistanceSquared(_corners[_count - 1], corner) < 1e-8f) return;
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = corner;
    }

    /// <summary>Drops corners that lie on the straight line between their neighbours.</summary>
    internal void DropStraightCorners()
    {
        int n = 1;
        for (int i = 1; i < _count - 1; i++)
        {
            Vector3 a = _corners[n - 1], b = _corners[i], c = _corners[i + 1];
            float abx = b.X - a.X, abz = b.Z - a.Z, acx = c.X - a.X, acz = c.Z - a.Z;
            float cross = abx * acz - abz * acx;
            float len = MathF.Sqrt(acx * acx + acz * acz);
            float t = len > 1e-6f ? (abx * acx + abz * acz) / (len * len) : -1f;
            bool between = t > 0f && t < 1f;
            if (between && MathF.Abs(cross) <= 1e-4f * MathF.Max(len, 1f) && MathF.Abs(b.Y - (a.Y + (c.Y - a.Y) * t)) < 0.1f) continue;
            _corners[n++] = b;
        }
        if (_count > 1) _corners[n++] = _corners[_count - 1];
        _count = Math.Min(_count, n);
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (ReferenceEquals(other, this)) return;
        if (_corners.Length < other._count) _corners = new Vector3[other._count];
        Array.Copy(other._corners, _corners, other._count);
        _count = other._count;
        Status = other.Status;
    }
}
