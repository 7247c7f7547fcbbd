/*
 * Checks how a mesh renderer exposes its materials as numbered slots, with and without a palette,
 * and how slots are matched to a mesh. Both sides give a bit mask, one bit per slot: the palette's
 * see-through slots and the slots the mesh's vertex colours use.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialSlotTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void APaletteSlotWrittenOnACopy_ChangesThatCopyOnly()
    {
        var body = new Material("Paint #colored");
        var glass = new Material("Glass");
        var red = new Material("Red");
        var template = new GameObject("car");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Palette = [body, glass];

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, copy.SharedMaterialCount);
        Assert.Same(glass, copy.GetSharedMaterial(1));
        Assert.Null(copy.GetSharedMaterial(2));
        // The copy starts with the same materials, so this write must not go through to an array
        // shared with the template.
        copy.SetSharedMaterial(0, red);

        Assert.Equal(new[] { red, glass }, copy.SharedMaterials);
        Assert.Equal(new[] { body, glass }, renderer.SharedMaterials);
    }

    [Fact]
    public void APlainRenderer_HasOneSlot_ItsSharedMaterial()
    {
        var plain = new GameObject("lamp").AddComponent<MeshRenderer>();
        Assert.Equal(0, plain.SharedMaterialCount);
        var lit = new Material("Lit");
        // Without a palette slot 0 stands for SharedMaterial, and a write to a higher slot is
        // dropped without an error.
        plain.SetSharedMaterial(0, lit);
        plain.SetSharedMaterial(1, new Material("Ignored"));
        Assert.Equal(1, plain.SharedMaterialCount);
        Assert.Same(lit, plain.GetSharedMaterial(0));
        Assert.Same(lit, plain.SharedMaterial);
        Assert.Null(plain.GetSharedMaterial(1));
    }

    [Fact]
    public void ASeeThroughSlot_IsDrawnBlendedOnlyWhereTheMeshUsesIt_AndFollowsTheMeshsChanges()
    {
        var glass = new Material("Glass") { Transparent = true };
        Material[] palette = [new Material("Paint #colored"), glass, new Material("Tyre")];
        Assert.Equal(0b010u, MeshRenderer.SeeThroughSlots(palette));
        Assert.Equal(0u, MeshRenderer.SeeThroughSlots(null));

        // Slot n is a vertex colour alpha of n / 255: a shell of paint and glass, then a wheel of tyre only.
        var mesh = new Mesh("shell") { Colors = [new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f / 255f)] };
        // Alphas 0 and 1/255 are slots 0 and 1, so bits 0 and 1 are set; the glass bit 0b010 is
        // among them.
        Assert.Equal(0b011u, mesh.PaletteSlots);
        mesh.Colors = [new Color(1f, 1f, 1f, 2f / 255f)];
        // The mask was already read once, so the next read shows that it follows the change. Slot
        // 2 alone gives 0b100, which shares no bit with the glass.
        mesh.MarkChanged();
        Assert.Equal(0b100u, mesh.PaletteSlots);
        Assert.Equal(0u, new Mesh("uncoloured").PaletteSlots);
    }
}
