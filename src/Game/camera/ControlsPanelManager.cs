/*
 * Registers the child control panels by their ControlsType and tracks the open one in activePanel.
 * Awake builds the table and opens the first panel; SwitchPanel then closes the old panel, shows
 * the new one by animator or plain activation, and calls its OnOpen. Sub-panels stay out of the
 * table and are reached by index through SwitchSubPanel.
 */
using Engine;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Cameras;

/// <summary>Holds the control panels under "UI/Canvas/Game/Controls" and opens one at a time.</summary>
public sealed class ControlsPanelManager : Behaviour
{
    public const string Path = "UI/Canvas/Game/Controls";

    static readonly InstanceSlot<ControlsPanelManager> instance = new();

    public ControlPanel? activePanel;
    [NonSerialized] readonly Dictionary<ControlsType, ControlPanel> panels = new();
    [NonSerialized] MenuPanelManager? _panelManager;

    MenuPanelManager? panelManager => _panelManager ??= GetComponent<MenuPanelManager>();

    /// <summary>
    /// Falls back to a scene lookup, so it can answer before Awake has run; throws if the path
    /// holds no manager.
    /// </summary>
    public static ControlsPanelManager Instance
    {
        get
        {
            if (instance.Value is { } live) return live;
            var found = GameObject.Find(Path)?.GetComponent<ControlsPanelManager>()
                ?? throw new InvalidOperationException("ControlsPanelManager is not initialized");
            instance.Set(found);
            return found;
        }
    }

    protected override void Awake()
    {
        instance.Set(this);
        BuildDictionary();
        if (activePanel != null && panelManager != null)
        {
            // The value set beforehand only enables this step; it is replaced by the panel the
            // menu manager opens first.
            activePanel = FindFirstPanel(panelManager);
            activePanel?.OnOpen();
        }
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    void BuildDictionary()
    {
        panels.Clear();
        foreach (var p in GetComponentsInChildren<ControlPanel>(includeInactive: true))
        {
            if (p is SubPanel) continue;
            // Two panels of one kind are a set-up error.
            panels.Add(p.ControlsType, p);
        }
    }

    /// <summary>
    /// Follows FirstOpen down through nested menu managers to the first object with a ControlPanel;
    /// null if a level has no FirstOpen.
    /// </summary>
    static ControlPanel? FindFirstPanel(MenuPanelManager m)
    {
        while (true)
        {
            if (m.FirstOpen == null) return null;
            var panel = m.FirstOpen.GetComponent<ControlPanel>();
            if (panel != null) return panel;
            m = m.FirstOpen.GetComponent<MenuPanelManager>() ?? throw new InvalidOperationException("Can't find ControlPanel component or MenuPanelManager");
        }
    }

    public void SwitchPanel(ControlsType controlsType)
    {
        // Throws for a type with no registered panel.
        var p = panels[controlsType];
        // Asking for the panel already open changes nothing, so its OnOpen does not run twice.
        if (!p.IsAlive() || p == activePanel) return;
        activePanel?.OnClose();
        if (p.panelAnimator != null) panelManager?.OpenPanel(p.panelAnimator);
        else
        {
            activePanel?.GameObject.SetActive(false);
            p.GameObject.SetActive(true);
        }
        p.OnOpen();
        activePanel = p;
    }

    public void SwitchSubPanel(ControlsType controlsType, int subPanelIndex)
    {
        // Must come first, since it sets the activePanel tested below.
        SwitchPanel(controlsType);
        if (activePanel is SubPanelsController sub) sub.OnOpen(subPanelIndex);
    }

    public Transform GetControlPanel(ControlsType controlsType)
    {
        // Rebuilt on each call, so the lookup works before Awake and sees panels added since.
        BuildDictionary();
        return panels[controlsType].Transform;
    }
}
