using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>Keeps its rectangle's width at its height times the ratio, so a row grows sideways with its cells.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    public float aspectRatio = 1f;

    protected override void LateUpdate()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var size = rt.SizeDelta;
        float width = size.Y * aspectRatio;
        if (width != size.X) rt.SizeDelta = size with { X = width };
    }
}
