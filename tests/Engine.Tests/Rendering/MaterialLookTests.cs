using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// Materials that differ only in colour draw in one go, each with its own colour: what counts as the same look, and
/// that a change made after the look was read is seen.
/// </summary>
public class MaterialLookTests
{
    static Material Plain(Color c) => new("M") { Color = c };

    [Fact]
    public void ColourAloneDoesNotChangeTheLook()
    {
        var shirt = Plain(new Color(0.2f, 0.5f, 0.1f));
        var pants = Plain(new Color(0.1f, 0.1f, 0.3f, 0.5f));
        Assert.True(shirt.SameLook(pants));
        Assert.Equal(shirt.LookKey, pants.LookKey);
    }

    public static TheoryData<string> Changes => ["texture", "emission map", "emission", "unlit", "transparent", "offset", "scale"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryOtherSettingParts_TheLooks_EvenAfterTheLookWasRead(string change)
    {
        var a = Plain(Color.White);
        var b = Plain(Color.Red);
        _ = b.LookKey;
        switch (change)
        {
            case "texture": b.MainTexture = new Texture2D(2, 2); break;
            case "emission map": b.EmissionMap = new Texture2D(2, 2); break;
            case "emission": b.EmissionColor = new Color(0.3f, 0f, 0f); break;
            case "unlit": b.Unlit = true; break;
            case "transparent": b.Transparent = true; break;
            case "offset": b.MainTextureOffset = new Vector2(0.5f, 0f); break;
            case "scale": b.MainTextureScale = new Vector2(2f, 1f); break;
        }
        Assert.False(a.SameLook(b));
        Assert.NotEqual(a.LookKey, b.LookKey);
    }
}
