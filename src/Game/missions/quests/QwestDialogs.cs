using Engine;
using Game.DialogSystem;

namespace Game.GlobalComponent.Qwest;

/// <summary>The one rule for quest and task dialogs: texts of a placeholder's length are never played.</summary>
static class QwestDialogs
{
    public const string LogTag = "Quests";

    public static void Play(string? dialogJson)
    {
        if (string.IsNullOrEmpty(dialogJson) || dialogJson.Length <= Qwest.MinCharDialogLength) return;
        // Without a dialog panel the quest goes on silently rather than stopping half-started.
        if (DialogManager.InstanceOrNull is not { } dialogs)
        {
            Log.Warning(LogTag, "No dialog manager in the scene: a quest dialog is skipped");
            return;
        }
        dialogs.StartDialog(dialogJson);
    }
}

/// <summary>Posts to the HUD's log when the scene has one, so a notice never stops a quest halfway.</summary>
static class QwestLog
{
    public static void Post(Game.UI.MessageType type, string text) => Game.UI.InGameLogManager.InstanceOrNull?.RegisterNewMessage(type, text);
}
