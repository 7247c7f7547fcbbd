/*
 * Passes the caller's catalogue builder to both driver template classes, which add their own
 * names.
 */
using Engine;

namespace Game.Scenes.Traffic;

/// <summary>The traffic's pooled drivers.</summary>
public static class TrafficTemplates
{
    public static void Register(Catalogue.Builder catalogue)
    {
        TrafficDriverTemplate.Register(catalogue);
        AutopilotTemplate.Register(catalogue);
    }
}
