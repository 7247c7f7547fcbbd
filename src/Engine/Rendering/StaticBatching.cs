using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Merges static geometry into few large meshes: one per sector, material, light-map set and layer, split where a
/// mesh would pass 65,535 vertices. The sources stop drawing (their other components stay), the merged meshes are
/// in world space on new objects, so a city of thousands of boxes costs a handful of draws. Plain opaque materials
/// (no textures) that differ only in colour and emission share a mesh: each vertex carries its material's slot in
/// the renderer's <see cref="MeshRenderer.Palette"/>, whose colours are read when drawn.
/// Opaque triangles that no eye outside the solids can see are left out: those lying inside a solid box (an opaque
/// cube with a collider that is no trigger) of the same layer and merge, or flat against its face from outside (a
/// box's bottom on the slab under it, a face flush with its neighbour's). Opaque merged meshes are laid out by
/// facing (<see cref="FacingGroups"/>), so a view draws only the triangles that may face it.
/// Sources with a <see cref="Renderer.DrawDistance"/> (small detail) merge apart from the rest, by distance, and may
/// take a finer grid of their own, so their meshes end close to where each piece would; the merged renderer keeps
/// the distance. A solid box hides triangles only of sources that are never drawn farther than it.
/// </summary>
public static class StaticBatching
{
    public const int MaxVertices = ushort.MaxValue;
    /// <summary>Materials one merged mesh can pick from by vertex.</summary>
    public const int PaletteSize = 16;

    readonly record struct Key(int SectorX, int SectorZ, Material Material, int Lightmap, int Layer, float DrawDistance);

    /// <summary>
    /// Combines the drawing of every active mesh renderer under <paramref name="root"/>; returns the new objects.
    /// Sources with a draw distance are merged in sectors of <paramref name="detailSectorSize"/> (0: the same sectors).
    /// </summary>
    public static List<GameObject> Combine(GameObject root, float sectorSize = 100f, float detailSectorSize = 0f)
    {
        if (sectorSize <= 0f) throw new ArgumentOutOfRangeException(nameof(sectorSize), "Sectors need a positive size");
        if (detailSectorSize < 0f) throw new ArgumentOutOfRangeException(nameof(detailSectorSize), "Detail sectors need a positive size, or 0 for the same");
        var groups = new Dictionary<Key, List<MeshRenderer>>();
        var order = new List<Key>();
        var palettes = new Palettes();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.Filter?.SharedMesh;
            var mat = r.SharedMaterial;
            if (mesh == null || mat == null || !r.Enabled || !r.Visible || mesh.Vertices.Length == 0) continue;
            var c = r.Bounds.Center;
            float distance = MathF.Max(r.DrawDistance, 0f);
            float size = distance > 0f && detailSectorSize > 0f ? detailSectorSize : sectorSize;
            var key = new Key((int)MathF.Floor(c.X / size), (int)MathF.Floor(c.Z / size), palettes.Family(mat), r.LightmapIndex, r.GameObject.Layer, distance);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
        }
        var solids = Solids.Collect(groups.Values);
        var result = new List<GameObject>();
        var chunks = new List<List<MeshRenderer>>();
        foreach (var key in order)
        {
            // Each material's sources in meshes of at most the vertex limit, as if merged alone; plain materials
            // then share meshes a chunk at a time, each chunk a part culled with its own bounds.
            chunks.Clear();
            var list = groups[key];
            var materials = new List<Material>();
            foreach (var r in list) if (!materials.Contains(r.SharedMaterial!)) materials.Add(r.SharedMaterial!);
            foreach (var mat in materials)
            {
                List<MeshRenderer>? chunk = null;
                int vertices = 0;
                foreach (var r in list)
                {
                    if (r.SharedMaterial != mat) continue;
                    int n = r.Filter!.SharedMesh!.Vertices.Length;
                    if (chunk == null || vertices + n > MaxVertices)
                    {
                        chunks.Add(chunk = new List<MeshRenderer>());
                        vertices = 0;
                    }
                    chunk.Add(r);
                    vertices += n;
                }
            }
            int start = 0;
            while (start < chunks.Count)
            {
                int end = start + 1, total = Vertices(chunks[start]);
                while (end < chunks.Count && total + Vertices(chunks[end]) <= MaxVertices) total += Vertices(chunks[end++]);
                result.Add(Build(key, chunks.GetRange(start, end - start), root.Name, solids, palettes));
                start = end;
            }
        }
        foreach (var list in groups.Values)
            foreach (var r in list) r.Visible = false;
        return result;
    }

    static int Vertices(List<MeshRenderer> chunk)
    {
        int n = 0;
        foreach (var r in chunk) n += r.Filter!.SharedMesh!.Vertices.Length;
        return n;
    }

    static GameObject Build(Key key, List<List<MeshRenderer>> chunks, string rootName, Solids solids, Palettes palettes)
    {
        bool opaque = !key.Material.Transparent;
        var single = chunks[0][0].SharedMaterial!;
        // Several materials of one family: vertices carry their slot, the renderer the palette.
        bool palette = false;
        foreach (var chunk in chunks) palette |= chunk[0].SharedMaterial != single;
        var list = new List<MeshRenderer>();
        foreach (var chunk in chunks) list.AddRange(chunk);
        // Which triangles of each source stay, and which of its vertices they use.
        var keep = new List<bool[]>(list.Count);
        var used = new List<int[]>(list.Count);
        int vc = 0, tc = 0;
        bool anyColours = palette;
        foreach (var source in list)
        {
            var m = source.Filter!.SharedMesh!;
            var world = source.Transform.LocalToWorldMatrix;
            int triangles = m.Triangles.Length / 3;
            var kept = new bool[triangles];
            var remap = new int[m.Vertices.Length];
            Array.Fill(remap, -1);
            for (int t = 0; t < triangles; t++)
            {
                int a = m.Triangles[t * 3], b = m.Triangles[t * 3 + 1], c = m.Triangles[t * 3 + 2];
                if (opaque && solids.Hides(Vector3.Transform(m.Vertices[a], world), Vector3.Transform(m.Vertices[b], world),
                    Vector3.Transform(m.Vertices[c], world), key.Layer, source)) continue;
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
        var merged = new Mesh($"{rootName} {(key.DrawDistance > 0f ? "detail" : "combined")} ({key.SectorX}, {key.SectorZ})")
        {
            Vertices = new Vector3[vc],
            Normals = new Vector3[vc],
            UV = new Vector2[vc],
            Triangles = new int[tc],
            Colors = anyColours ? new Color[vc] : null,
        };
        var parts = new MeshPart[chunks.Count];
        int tri = 0, index = 0;
        Vector3 allMin = new(float.MaxValue), allMax = new(float.MinValue);
        for (int p = 0; p < chunks.Count; p++)
        {
            int partStart = tri;
            // Bounds of every vertex, hidden ones too: the part is culled as the material's own mesh would be.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var source in chunks[p])
            {
                var m = source.Filter!.SharedMesh!;
                var world = source.Transform.LocalToWorldMatrix;
                var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
                bool hasNormals = m.Normals.Length == m.Vertices.Length, hasUv = m.UV.Length == m.Vertices.Length;
                var remap = used[index];
                var kept = keep[index];
                index++;
                float slot = palette ? palettes.Slot(source.SharedMaterial!) / 255f : 1f;
                for (int k = 0; k < m.Vertices.Length; k++)
                {
                    var position = Vector3.Transform(m.Vertices[k], world);
                    min = Vector3.Min(min, position);
                    max = Vector3.Max(max, position);
                    int v = remap[k];
                    if (v < 0) continue;
                    merged.Vertices[v] = position;
                    merged.Normals[v] = hasNormals ? Vector3.TransformNormal(m.Normals[k], normalMatrix).Normalized() : Vectors.Up;
                    merged.UV[v] = hasUv ? m.UV[k] : Vector2.Zero;
                    if (anyColours) merged.Colors![v] = m.Colors != null ? m.Colors[k] : Color.White;
                    if (palette) merged.Colors![v].A = slot;
                }
                for (int t = 0; t < kept.Length; t++)
                {
                    if (!kept[t]) continue;
                    for (int k = 0; k < 3; k++) merged.Triangles[tri++] = remap[m.Triangles[t * 3 + k]];
                }
            }
            allMin = Vector3.Min(allMin, min);
            allMax = Vector3.Max(allMax, max);
            parts[p] = new MeshPart { Start = partStart / 3, Count = (tri - partStart) / 3, Bounds = new Bounds((min + max) * 0.5f, max - min) };
            // Blending follows the triangle order, so only opaque meshes are reordered.
            if (opaque) parts[p].Facing = FacingGroups.Arrange(merged, parts[p].Start, parts[p].Count);
        }
        merged.Bounds = new Bounds((allMin + allMax) * 0.5f, allMax - allMin);
        merged.SetParts(parts);
        var go = new GameObject(merged.Name, active: false) { Layer = key.Layer };
        go.AddComponent<MeshFilter>().SharedMesh = merged;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = palette ? key.Material : single;
        if (palette) renderer.Palette = palettes.Page(key.Material);
        renderer.LightmapIndex = key.Lightmap;
        renderer.DrawDistance = key.DrawDistance;
        // Static geometry has its shadows baked into the look of the city; only moving things cast them.
        renderer.CastShadows = false;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Plain materials by family (lit or unlit, render queue), each family in pages of <see cref="PaletteSize"/>;
    /// a page is keyed by its first material.
    /// </summary>
    sealed class Palettes
    {
        readonly Dictionary<(bool Unlit, int Queue), List<Material>> _families = new();
        readonly Dictionary<Material, (List<Material> Family, int Index)> _of = new();

        static bool Plain(Material m) => !m.Transparent && m.MainTexture == null && m.EmissionMap == null;

        /// <summary>The material a source is grouped under: its page's first material, or itself when not plain.</summary>
        public Material Family(Material m)
        {
            if (!Plain(m)) return m;
            if (!_of.TryGetValue(m, out var at))
            {
                var id = (m.Unlit, m.RenderQueue);
                if (!_families.TryGetValue(id, out var family)) _families[id] = family = new List<Material>();
                _of[m] = at = (family, family.Count);
                family.Add(m);
            }
            return at.Family[at.Index - at.Index % PaletteSize];
        }

        public int Slot(Material m) => _of[m].Index % PaletteSize;

        public Material[] Page(Material first)
        {
            var (family, index) = _of[first];
            return family.GetRange(index, Math.Min(PaletteSize, family.Count - index)).ToArray();
        }
    }

    /// <summary>
    /// The opaque unit-cube sources of one merge that collide as solid boxes (six planes each), found by a grid over x
    /// and z. Eyes are taken to stay outside them, as the camera keeps out of what collides.
    /// </summary>
    sealed class Solids
    {
        const float Cell = 16f;
        // Corners count as inside within a millimetre; the front of a hidden triangle must lie a millimetre deep.
        const float Tolerance = 1e-3f, Probe = 2e-3f;

        readonly List<(Vector4[] Planes, int Layer, float DrawDistance, MeshRenderer Source)> _boxes = new();
        readonly Dictionary<(int, int), List<int>> _grid = new();

        public static Solids Collect(IEnumerable<List<MeshRenderer>> sources)
        {
            var solids = new Solids();
            var cube = Mesh.Primitive(PrimitiveType.Cube);
            foreach (var list in sources)
                foreach (var r in list)
                {
                    if (r.Filter!.SharedMesh != cube || r.SharedMaterial!.Transparent) continue;
                    // Only boxes nothing passes into: a trigger volume (water) or a box without a collider may hold the eye.
                    if (r.GetComponent<Collider>() is not { IsTrigger: false }) continue;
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
            _boxes.Add((planes, layer, MathF.Max(source.DrawDistance, 0f), source));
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
                if (box.Layer != layer || box.Source == source || !Outlasts(box.DrawDistance, source.DrawDistance)) continue;
                if (Inside(box.Planes, a, Tolerance) && Inside(box.Planes, b, Tolerance) && Inside(box.Planes, c, Tolerance)
                    && Inside(box.Planes, probe, -Tolerance)) return true;
            }
            return false;
        }

        // A box that stops drawing nearer than the source would leave a hole where it hid the source.
        static bool Outlasts(float box, float source) => box <= 0f || source > 0f && source <= box;

        static bool Inside(Vector4[] planes, Vector3 p, float tolerance)
        {
            foreach (var plane in planes)
                if (plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z - plane.W > tolerance) return false;
            return true;
        }
    }
}
