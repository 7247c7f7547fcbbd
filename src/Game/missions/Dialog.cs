namespace Game.DialogSystem;

/// <summary>A conversation: its name, the authoring mark and its lines in order. Quests carry dialogs as JSON text.</summary>
[Serializable]
public class Dialog
{
    public string DialogName = "";
    /// <summary>The authoring tool's mark; the game never sets it.</summary>
    public bool SaveDialog;
    public DialogReplica[] Replics = [];

    /// <summary>One line: who speaks ("--" a caption, "You" the hero) and what is said.</summary>
    [Serializable]
    public class DialogReplica
    {
        public string Actor = "";
        public string Replica = "";
    }

    /// <summary>Whether any line has text: a dialog with none has nothing to show and would never close.</summary>
    public bool HasLines
    {
        get
        {
            foreach (var r in Replics)
                if (r != null && !string.IsNullOrEmpty(r.Replica)) return true;
            return false;
        }
    }
}
