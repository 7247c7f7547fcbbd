using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The authoring tool: sits on the hub's object; its first child holds the root quest nodes. <see cref="Rebuild"/>
/// turns the node tree into quests and stores their JSON in the hub's scene data.
/// </summary>
public class QwestMaker : Behaviour
{
    /// <summary>Quests depth first, parents before their follow-ups; the hub's data stays as it was when a link is broken.</summary>
    public void Rebuild()
    {
        var hub = GetComponentInParent<GameEventManager>();
        if (hub == null || Transform.ChildCount == 0) return;
        var quests = new List<Qwest>();
        var roots = Transform.GetChild(0);
        for (int i = 0; i < roots.ChildCount; i++)
            if (Made(roots.GetChild(i), quests) is { } root) Walk(root.Node, root.Quest, quests);
        hub.QwestData = QwestContent.Write(quests);
    }

    static (QwestNode Node, Qwest Quest)? Made(Transform t, List<Qwest> quests)
    {
        if (!t.GameObject.ActiveInHierarchy || t.GetComponent<QwestNode>() is not { } node) return null;
        var quest = node.ToPo();
        quest.Name = t.GameObject.Name;
        quests.Add(quest);
        return (node, quest);
    }

    static void Walk(QwestNode node, Qwest parent, List<Qwest> quests)
    {
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Made(t.GetChild(i), quests) is not { } child) continue;
            parent.QwestTree.Add(child.Quest);
            child.Quest.ParentQwest = parent;
            Walk(child.Node, child.Quest, quests);
        }
    }
}
