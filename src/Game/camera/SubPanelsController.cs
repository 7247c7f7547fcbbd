/*
 * Swaps the active sub-panel by index, closing the old one before opening the new one so that
 * their OnClose and OnOpen calls never overlap.
 */
using Engine;

namespace Game.Cameras;

/// <summary>The character panel: walking (0) and flying (1) sub-panels, one shown at a time.</summary>
public sealed class SubPanelsController : ControlPanel
{
    public GameObject[] ControlPanels = [];
    public int IndexForFirstPanel;
    public int currentPanelIndex;

    public void OnOpen(int index)
    {
        // Asking for the panel already current does nothing, so its OnOpen is not called again.
        if (index == currentPanelIndex || index >= ControlPanels.Length || index < 0) return;
        var current = ControlPanels[currentPanelIndex];
        current.SetActive(false);
        current.GetComponent<ControlPanel>()?.OnClose();
        var next = ControlPanels[index];
        next.SetActive(true);
        next.GetComponent<ControlPanel>()?.OnOpen();
        currentPanelIndex = index;
    }
}
