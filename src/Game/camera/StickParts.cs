/*
 * Remembers where a stick's two parts rest so they can be put back after a drag. Cache must run
 * first, on the stored struct itself and not a copy; until then ResetPositions finds null parts
 * and moves nothing.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Cameras;

/// <summary>A stick's thumb and base with the anchored places they return to.</summary>
struct StickParts
{
    public RectTransform? Thumb, Base;
    Vector2 _thumbStart, _baseStart;

    public void Cache(GameObject? thumb, GameObject? stickBase)
    {
        Thumb = thumb?.GetComponent<RectTransform>();
        Base = stickBase?.GetComponent<RectTransform>();
        if (Thumb != null) _thumbStart = Thumb.AnchoredPosition;
        if (Base != null) _baseStart = Base.AnchoredPosition;
    }

    public readonly void ResetPositions()
    {
        if (Thumb != null) Thumb.AnchoredPosition = _thumbStart;
        if (Base != null) Base.AnchoredPosition = _baseStart;
    }
}
