using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Merges static geometry into few large meshes: one per sector, material, light-map set and layer, split where a
/// mesh would pass 65,535 vertices. The sources stop drawing (their other components stay), the merged meshes are
/// in world space on new objects, so a city of thousands of boxes costs a handful of draws.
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
                result.Add(Build(key, list, start, end, root.Name));
                start = end;
            }
        }
        foreach (var list in groups.Values)
            foreach (var r in list) r.Visible = false;
        return result;
    }

    static GameObject Build(Key key, List<MeshRenderer> list, int start, int end, string rootName)
    {
        int vc = 0, tc = 0;
        bool anyColours = false;
        for (int i = start; i < end; i++)
        {
            var m = list[i].Filter!.SharedMesh!;
            vc += m.Vertices.Length;
            tc += m.Triangles.Length;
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
        int v = 0, t = 0;
        for (int i = start; i < end; i++)
        {
            var m = list[i].Filter!.SharedMesh!;
            var world = list[i].Transform.LocalToWorldMatrix;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            bool hasNormals = m.Normals.Length == m.Vertices.Length, hasUv = m.UV.Length == m.Vertices.Length;
            for (int k = 0; k < m.Vertices.Length; k++)
            {
                merged.Vertices[v + k] = Vector3.Transform(m.Vertices[k], world);
                merged.Normals[v + k] = hasNormals ? Vector3.TransformNormal(m.Normals[k], normalMatrix).Normalized() : Vectors.Up;
                merged.UV[v + k] = hasUv ? m.UV[k] : Vector2.Zero;
                if (anyColours) merged.Colors![v + k] = m.Colors != null ? m.Colors[k] : Color.White;
            }
            for (int k = 0; k < m.Triangles.Length; k++) merged.Triangles[t + k] = m.Triangles[k] + v;
            v += m.Vertices.Length;
            t += m.Triangles.Length;
        }
        merged.RecalculateBounds();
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
}
