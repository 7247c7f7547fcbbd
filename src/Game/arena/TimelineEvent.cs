using Engine;
using Game.DialogSystem;

namespace Game.Arena;

/// <summary>Receives the signals of panel and cut-scene animations. So far the mission dialogue's closing signal.</summary>
public class TimelineEvent : Behaviour
{
    /// <summary>The end of the mission dialogue's closing animation: the dialogue closes.</summary>
    public void ClosePanel() => CustomDialogManager.Instance.ExitFromDialog();
}
