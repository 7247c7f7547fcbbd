using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Raylib;

using Camera = Engine.Rendering.Camera;

// Collection and culling: the renderers a camera sees, gathered into the opaque and transparent lists and the effects.
public sealed unsafe partial class RaylibRenderer
{
    void Collect(Camera cam, Vector3 eye)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _effects.Clear();
        var frustum = cam.GetFrustum();
        float distanceScale = _world.Quality.DrawDistanceScale;
        // Apparent distances grow with the distance in a perspective view and are one value in an orthographic one.
        float apparentPerMetre = cam.ApparentDistance(1f);
        bool flatView = cam.Orthographic;
        var list = _world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            int layer = r.GameObject.Layer;
            if (!Culling.LayerVisible(layer, cam.CullingMask)) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Filter?.SharedMesh;
                if (mesh == null) continue;
                var model = r.Transform.LocalToWorldMatrix;
                var bounds = Culling.TransformBounds(mesh.Bounds, model);
                if (!cam.ShouldDraw(frustum, bounds, layer, distanceScale, r.DrawDistance)) continue;
                float distanceSq = Vector3.DistanceSquared(bounds.Center, eye);
                // Far off, a mesh with a coarser stand-in draws that instead.
                if (mesh.Lod != null) mesh = mesh.AtApparentDistance(flatView ? apparentPerMetre : apparentPerMetre * MathF.Sqrt(distanceSq));
                var gpu = GpuCache.Get(mesh);
                if (gpu == null) continue;
                var mat = r.SharedMaterial ?? _defaultMaterial;
                var d = new Draw
                {
                    Mesh = gpu,
                    Shadow = mesh.ShadowMesh is { } stand ? GpuCache.Get(stand) ?? gpu : gpu,
                    Material = mat,
                    Model = model,
                    Tint = r.LightmapIndex,
                    MaterialHash = RuntimeHelpers.GetHashCode(mat),
                    Look = mat.LookKey,
                    Layer = layer,
                    Palette = mr.Palette is { Length: > 0 and <= LitShader.PaletteSlots } palette ? palette : null,
                    Distance = distanceSq,
                    // Casters stand on or above the shadow ground and rise over it (the ground itself casts nothing).
                    CastShadows = r.CastShadows && bounds.Min.Y > _world.Environment.ShadowPlaneHeight - 0.05f
                        && bounds.Max.Y > _world.Environment.ShadowPlaneHeight + 0.05f,
                };
                if (mesh.Parts is { Length: > 0 and <= 64 } parts)
                {
                    d.Parts = parts;
                    d.PartMask = parts.Length == 1 ? 1UL : VisibleParts(cam, frustum, parts, model, layer, distanceScale, r.DrawDistance);
                    if (d.PartMask == 0) continue;
                }
                if (mat.Transparent)
                {
                    Add(ref _transparent, ref _transparentCount, d);
                    continue;
                }
                // A palette whose see-through slots the mesh uses goes to both passes, each drawing its own slots.
                uint seeThrough = d.Palette != null ? MeshRenderer.SeeThroughSlots(d.Palette) : 0;
                if (seeThrough != 0) seeThrough &= mesh.PaletteSlots;
                d.SeeThrough = seeThrough;
                if (seeThrough == 0)
                {
                    Add(ref _opaque, ref _opaqueCount, d);
                    continue;
                }
                // Each pass draws only the parts holding its slots: the rest would be transformed only to be cut.
                ulong all = d.PartMask, blended = d.Parts != null ? PartsWithSlots(d.Parts, all, seeThrough) : 0;
                if (d.Parts == null || blended != 0)
                {
                    d.PartMask = blended;
                    Add(ref _transparent, ref _transparentCount, d);
                }
                if ((mesh.PaletteSlots & ~seeThrough) == 0) continue;
                d.PartMask = d.Parts != null ? PartsWithSlots(d.Parts, all, ~seeThrough) : 0;
                if (d.Parts == null || d.PartMask != 0) Add(ref _opaque, ref _opaqueCount, d);
                continue;
            }
            if (!cam.ShouldDraw(frustum, r.Bounds, layer, distanceScale, r.DrawDistance)) continue;
            _effects.Add(r);
        }
    }

    // Each part of a merged mesh is culled as its own mesh would be.
    static ulong VisibleParts(Camera cam, in Frustum frustum, MeshPart[] parts, in Matrix4x4 model, int layer, float distanceScale, float drawDistance)
    {
        ulong mask = 0;
        for (int p = 0; p < parts.Length; p++)
            if (cam.ShouldDraw(frustum, Culling.TransformBounds(parts[p].Bounds, model), layer, distanceScale, drawDistance)) mask |= 1UL << p;
        return mask;
    }

    // The parts among the mask whose triangles pick any of the slots.
    static ulong PartsWithSlots(MeshPart[] parts, ulong mask, uint slots)
    {
        ulong kept = 0;
        for (int p = 0; p < parts.Length; p++)
            if ((mask & (1UL << p)) != 0 && (parts[p].Slots & slots) != 0) kept |= 1UL << p;
        return kept;
    }

    static void Add(ref Draw[] array, ref int count, in Draw d)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = d;
    }

    // Runs gather by look, mesh, tint and layer; within a run equal materials stay together.
    static int CompareBatch(Draw a, Draw b)
    {
        int c = a.Look.CompareTo(b.Look);
        if (c != 0) return c;
        c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c != 0) return c;
        c = a.Tint.CompareTo(b.Tint);
        if (c != 0) return c;
        c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = (a.Palette != null).CompareTo(b.Palette != null);
        return c != 0 ? c : a.MaterialHash.CompareTo(b.MaterialHash);
    }

    static bool SameRun(in Draw a, in Draw b)
        => a.Mesh == b.Mesh && a.Tint == b.Tint && a.Layer == b.Layer && (a.Palette != null) == (b.Palette != null)
            && a.SeeThrough == b.SeeThrough && a.Material.SameLook(b.Material);
}
