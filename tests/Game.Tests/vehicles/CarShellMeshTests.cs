/*
 * Checks the meshes that CarModels.Shell builds for the listed car kinds, once with wheels and
 * once with doors. One test walks the triangle list to prove that glass and the rest split it
 * cleanly, another compares the far and shadow meshes with the full shell in triangle count and
 * size. The last works out how large a wheel looks at the distance where the coarse shell takes
 * over.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Scenes.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>A car shell's parts by slot, its far stand-in and its shadow stand-in.</summary>
public sealed class CarShellMeshTests
{
    /// <summary>
    /// Passes names instead of kinds, and Kind looks each one up again, so a failing case is
    /// reported by its car's name.
    /// </summary>
    public static TheoryData<string, bool, bool> Shells()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var k in CarModels.Kinds)
        {
            data.Add(k.Name, true, false);
            data.Add(k.Name, false, true);
        }
        return data;
    }

    static CarKind Kind(string name) => Array.Find(CarModels.Kinds, k => k.Name == name)!;

    /// <summary>
    /// The slot is stored in the vertex colour's alpha as a fraction of 255. Adding a half before
    /// the cast rounds to nearest, so slot 3 read back as 2.9999 still gives 3.
    /// </summary>
    static int SlotOf(Mesh m, int vertex) => (int)(m.Colors![vertex].A * 255f + 0.5f);

    [Theory]
    [MemberData(nameof(Shells))]
    public void TheGlass_IsAPartOfItsOwn_AndTheRestCoversEveryOtherTriangleOnce(string kind, bool wheels, bool doors)
    {
        var shell = CarModels.Shell(Kind(kind), wheels, doors);
        // Only the wheeled shell has a far mesh, so the other variant is checked alone.
        foreach (var mesh in wheels ? new[] { shell, shell.Lod! } : [shell])
        {
            var parts = mesh.Parts;
            Assert.NotNull(parts);
            Assert.Equal(2, parts!.Length);
            var (rest, glass) = (parts[0], parts[1]);
            // Together they run over the whole list, the rest first.
            Assert.Equal(0, rest.Start);
            Assert.Equal(rest.Count, glass.Start);
            // With the starts checked above, equal totals leave no gap and no overlap between the
            // two ranges.
            Assert.Equal(mesh.Triangles.Length / 3, rest.Count + glass.Count);
            Assert.Equal(1u << CarModels.GlassSlot, glass.Slots);
            Assert.Equal(mesh.PaletteSlots & ~(1u << CarModels.GlassSlot), rest.Slots);
            Assert.NotNull(rest.Facing);
            foreach (var part in parts)
                for (int i = part.Start * 3; i < (part.Start + part.Count) * 3; i++)
                {
                    // Part ranges count triangles while the index list holds three entries per
                    // triangle, hence the factor of 3 in the loop.
                    int v = mesh.Triangles[i];
                    Assert.Equal(part == glass, SlotOf(mesh, v) == CarModels.GlassSlot);
                    Assert.True(Vector3.Distance(part.Bounds.ClosestPoint(mesh.Vertices[v]), mesh.Vertices[v]) < 1e-4f, $"{mesh.Name}: vertex {v} outside its part");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Shells))]
    public void FarOffAndInItsShadow_AShellIsCoarserButTheSameSize(string kind, bool wheels, bool doors)
    {
        var shell = CarModels.Shell(Kind(kind), wheels, doors);
        // The second value is the share of the full size to keep on each axis.
        var stands = new List<(Mesh mesh, float keep)> { (shell.ShadowMesh!, 0.95f) };
        if (wheels)
        {
            stands.Add((shell.Lod!, 0.999f));
            // The far shell casts the same shadow, and keeps every slot a pass draws.
            Assert.Same(shell.ShadowMesh, shell.Lod!.ShadowMesh);
            Assert.Equal(shell.PaletteSlots, shell.Lod.PaletteSlots);
        }
        else Assert.Null(shell.Lod);
        foreach (var (stand, keep) in stands)
        {
            // The far mesh may keep up to 80 percent of the triangles, the shadow mesh only 40.
            Assert.True(stand.Triangles.Length < shell.Triangles.Length * (stand == shell.Lod ? 0.8f : 0.4f), $"{stand.Name}: {stand.Triangles.Length / 3} of {shell.Triangles.Length / 3} triangles");
            // Within two centimetres outside (a polygon of other corners rounds a wheel differently) and most of the way in.
            for (int axis = 0; axis < 3; axis++)
            {
                float min = shell.Bounds.Min[axis], max = shell.Bounds.Max[axis];
                // For a 2 m wide shell and a share of 0.95, the lower side may lie from 2 cm
                // outside to 10 cm inside.
                Assert.InRange(stand.Bounds.Min[axis], min - 0.02f, min + (max - min) * (1f - keep));
                Assert.InRange(stand.Bounds.Max[axis], max - (max - min) * (1f - keep), max + 0.02f);
            }
        }
    }

    /// <summary>
    /// Projected size is the wheel's diameter over the view's height at that distance, times 720. A
    /// 0.6 m wheel at 30 m, for example, covers about 12 pixels.
    /// </summary>
    [Fact]
    public void AShell_TurnsCoarseWhereAWheelStandsAFewPixelsAcross()
    {
        // On a 720-pixel view through 60°.
        float pixels = 2f * CarModels.Sedan.WheelRadius * 720f / (2f * CarModels.CoarseBeyond * MathF.Tan(MathF.PI / 6f));
        Assert.InRange(pixels, 10f, 20f);
    }
}
