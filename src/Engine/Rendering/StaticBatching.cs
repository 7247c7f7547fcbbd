using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Merges static geometry into few large meshes: one per sector, material, light-map set and layer, split where a
/// mesh would pass 65,535 vertices. The sources stop drawing (their other components stay), the merged meshes are
/// in world space on new objects, so a city of thousands of boxes costs a handful of draws.
/// Opaque triangles that no eye outside the solids can see are left out: those lying inside a solid box of the same
/// layer and merge, or flat against its face from outside (a box's bottom on the slab under it, a face flush with
/// its neighbour's). Opaque merged meshes are laid out by facing (<see cref="FacingGroups"/>), so a view draws only
/// the triangles that may face it.
/// </summary>
public static class StaticBatching
{
    public const int MaxVertices = ushort.MaxValue;

    readonly record struct Key(int SectorX, int SectorZ, Material Material, int Lightmap, int Layer);

    /// <summary>Combines the drawing of every active mesh renderer under <paramref name="root"/>; returns the new objects.</summary>
    public static List<GameObject> Combine(GameObject root, float sectorSize = 100f)
    {
        if (sectorSize <= 0f) throw new ArgumentOutOfRangeException(nameof(sectorSize), "Sectors need a positive size");
        var groups = new Dictionary<Key, List<MeshRenderer>>();
        var order = new List<Key>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.Filter?.SharedMesh;
            var mat = r.SharedMaterial;
            if (mesh == null || mat == null || !r.Enabled || !r.Visible || mesh.Vertices.Length == 0) continue;
            var c = r.Bounds.Center;
            var key = new Key((int)MathF.Floor(c.X / sectorSize), (int)MathF.Floor(c.Z / sectorSize), mat, r.LightmapIndex, r.GameObject.Layer);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
        }
        var solids = Solids.Collect(groups.Values);
        var result = new List<GameObject>();
        foreach (var key in order)
        {
            var list = groups[key];
            int start = 0;
            while (start < list.Count)
            {
                int end = start, vertices = 0;
                while (end < list.Count && (end == start || vertices + list[end].Filter!.SharedMesh!.Vertices.Length <= MaxVertices))
                {
                    vertices += list[end].Filter!.SharedMesh!.Vertices.Length;
                    end++;
                }
                result.Add(Build(key, list, start, end, root.Name, solids));
                start = end;
            }
        }
        foreach (var list in groups.Values)
            foreach (var r in list) r.Visible = false;
        return result;
    }

    static GameObject Build(Key key, List<MeshRenderer> list, int start, int end, string rootName, Solids solids)
    {
        bool opaque = !key.Material.Transparent;
        // Which triangles of each source stay, and which of its vertices they use.
        var keep = new List<bool[]>(end - start);
        var used = new List<int[]>(end - start);
        int vc = 0, tc = 0;
        bool anyColours = false;
        for (int i = start; i < end; i++)
        {
            var m = list[i].Filter!.SharedMesh!;
            var world = list[i].Transform.LocalToWorldMatrix;
            int triangles = m.Triangles.Length / 3;
            var kept = new bool[triangles];
            var remap = new int[m.Vertices.Length];
            Array.Fill(remap, -1);
            for (int t = 0; t < triangles; t++)
            {
                int a = m.Triangles[t * 3], b = m.Triangles[t * 3 + 1], c = m.Triangles[t * 3 + 2];
                if (opaque && solids.Hides(Vector3.Transform(m.Vertices[a], world), Vector3.Transform(m.Vertices[b], world),
                    Vector3.Transform(m.Vertices[c], world), key.Layer, list[i])) continue;
                kept[t] = true;
                tc += 3;
                if (remap[a] < 0) remap[a] = vc++;
                if (remap[b] < 0) remap[b] = vc++;
                if (remap[c] < 0) remap[c] = vc++;
            }
            keep.Add(kept);
            used.Add(remap);
            anyColours |= m.Colors != null;
        }
        var merged = new Mesh($"{rootName} combined ({key.SectorX}, {key.SectorZ})")
        {
            Vertices = new Vector3[vc],
            Normals = new Vector3[vc],
            UV = new Vector2[vc],
            Triangles = new int[tc],
            Colors = anyColours ? new Color[vc] : null,
        };
        int tri = 0;
        for (int i = start; i < end; i++)
        {
            var m = list[i].Filter!.SharedMesh!;
            var world = list[i].Transform.LocalToWorldMatrix;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            bool hasNormals = m.Normals.Length == m.Vertices.Length, hasUv = m.UV.Length == m.Vertices.Length;
            var remap = used[i - start];
            var kept = keep[i - start];
            for (int k = 0; k < m.Vertices.Length; k++)
            {
                int v = remap[k];
                if (v < 0) continue;
                merged.Vertices[v] = Vector3.Transform(m.Vertices[k], world);
                merged.Normals[v] = hasNormals ? Vector3.TransformNormal(m.Normals[k], normalMatrix).Normalized() : Vectors.Up;
                merged.UV[v] = hasUv ? m.UV[k] : Vector2.Zero;
                if (anyColours) merged.Colors![v] = m.Colors != null ? m.Colors[k] : Color.White;
            }
            for (int t = 0; t < kept.Length; t++)
            {
                if (!kept[t]) continue;
                for (int k = 0; k < 3; k++) merged.Triangles[tri++] = remap[m.Triangles[t * 3 + k]];
            }
        }
        merged.RecalculateBounds();
        // Blending follows the triangle order, so only opaque meshes are reordered.
        if (opaque) merged.Facing = FacingGroups.Arrange(merged);
        var go = new GameObject(merged.Name, active: false) { Layer = key.Layer };
        go.AddComponent<MeshFilter>().SharedMesh = merged;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = key.Material;
        renderer.LightmapIndex = key.Lightmap;
        // Static geometry has its shadows baked into the look of the city; only moving things cast them.
        renderer.CastShadows = false;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The opaque unit-cube sources of one merge as solid boxes (six planes each), found by a grid over x and z.
    /// Eyes are taken to stay outside them, as the camera keeps out of buildings and slabs.
    /// </summary>
    sealed class Solids
    {
        const float Cell = 16f;
        // Corners count as inside within a millimetre; the front of a hidden triangle must lie a millimetre deep.
        const float Tolerance = 1e-3f, Probe = 2e-3f;

        readonly List<(Vector4[] Planes, int Layer, MeshRenderer Source)> _boxes = new();
        readonly Dictionary<(int, int), List<int>> _grid = new();

        public static Solids Collect(IEnumerable<List<MeshRenderer>> sources)
        {
            var solids = new Solids();
            var cube = Mesh.Primitive(PrimitiveType.Cube);
            foreach (var list in sources)
                foreach (var r in list)
                {
                    if (r.Filter!.SharedMesh != cube || r.SharedMaterial!.Transparent) continue;
                    var world = r.Transform.LocalToWorldMatrix;
                    if (!Matrix4x4.Invert(world, out var inv)) continue;
                    var normalMatrix = Matrix4x4.Transpose(inv);
                    var planes = new Vector4[6];
                    for (int f = 0; f < 6; f++)
                    {
                        var axis = Vector3.Zero;
                        axis[f / 2] = f % 2 == 0 ? 1f : -1f;
                        var n = Vector3.TransformNormal(axis, normalMatrix);
                        if (!(n.LengthSquared() > 1e-20f)) goto Next;
                        n = Vector3.Normalize(n);
                        planes[f] = new Vector4(n, Vector3.Dot(n, Vector3.Transform(axis * 0.5f, world)));
                    }
                    solids.Add(planes, r.GameObject.Layer, r, r.Bounds);
                Next:;
                }
            return solids;
        }

        void Add(Vector4[] planes, int layer, MeshRenderer source, Bounds bounds)
        {
            int index = _boxes.Count;
            _boxes.Add((planes, layer, source));
            int x0 = CellOf(bounds.Min.X), x1 = CellOf(bounds.Max.X), z0 = CellOf(bounds.Min.Z), z1 = CellOf(bounds.Max.Z);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_grid.TryGetValue((x, z), out var cell)) _grid[(x, z)] = cell = new List<int>();
                    cell.Add(index);
                }
        }

        static int CellOf(float v) => (int)MathF.Floor(v / Cell);

        /// <summary>Whether a triangle (world corners, clockwise front) lies within a solid box of its layer, facing into it.</summary>
        public bool Hides(Vector3 a, Vector3 b, Vector3 c, int layer, MeshRenderer source)
        {
            if (_boxes.Count == 0) return false;
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (!(len > 1e-12f)) return false;
            var centre = (a + b + c) / 3f;
            if (!_grid.TryGetValue((CellOf(centre.X), CellOf(centre.Z)), out var cell)) return false;
            var probe = centre + n / len * Probe;
            foreach (int i in cell)
            {
                var box = _boxes[i];
                if (box.Layer != layer || box.Source == source) continue;
                if (Inside(box.Planes, a, Tolerance) && Inside(box.Planes, b, Tolerance) && Inside(box.Planes, c, Tolerance)
                    && Inside(box.Planes, probe, -Tolerance)) return true;
            }
            return false;
        }

        static bool Inside(Vector4[] planes, Vector3 p, float tolerance)
        {
            foreach (var plane in planes)
                if (plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z - plane.W > tolerance) return false;
            return true;
        }
    }
}
