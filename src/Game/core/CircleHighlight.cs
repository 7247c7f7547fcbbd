using Engine;
using Engine.Rendering;

namespace Game.GlobalComponent;

/// <summary>A pulsing ring under a map icon, in the colour of the icon it follows.</summary>
public class CircleHighlight : Behaviour
{
    public Renderer? m_Renderer;
    /// <summary>The icon whose colour the ring copies (may be none).</summary>
    public SpriteRenderer? m_ControlSpriteRender;
    /// <summary>The ring's own copy of its material, so rings pulse apart.</summary>
    [NonSerialized] public Material? m_PropertyBlock;
    public float m_Speed = 1f;

    protected override void Update()
    {
        if (m_Renderer == null) return;
        m_PropertyBlock ??= m_Renderer.Material;
        if (m_PropertyBlock == null) return;
        float t = Time.UnscaledElapsed * m_Speed;
        m_PropertyBlock.SetFloat("_Progress", Mathf.Clamp01(t - MathF.Floor(t)));
        if (m_ControlSpriteRender != null) m_PropertyBlock.SetColor("_Color", m_ControlSpriteRender.Color);
    }
}
