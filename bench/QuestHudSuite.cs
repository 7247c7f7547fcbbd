using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.GlobalComponent;

namespace Bench;

/// <summary>
/// The quest HUD's target marks, headless: one run of a search over 200 pooled objects in use for 10 marks (what a
/// collect task does every 0.3 s), and the placing of 11 marks (the arrow and ten dynamic ones) in one frame, with
/// the bytes each allocates.
/// </summary>
public static class QuestHudSuite
{
    public sealed class Target : Behaviour;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(rethrow: false, strict: false);
        var camera = new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var template = Templates.Build("Mark", go =>
        {
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(50, 50);
            var view = go.AddComponent<UIMarkViewBase>();
            view.m_CanvasGroup = go.AddComponent<CanvasGroup>();
        });
        var kinds = new MarkListBase();
        kinds.Add(new MarkDetails { markType = "Kill", color = Color.Red, scale = Vector3.One, hideDistance = 3f });
        var marks = new GameObject("Marks").AddComponent<UIMarkManager>();
        marks.m_Camera = camera;
        marks.m_MarksData = kinds;
        marks.m_MarkParent = canvas.Transform;
        marks.m_DinamicMarkTemplate = template.GetComponent<UIMarkViewBase>();
        marks.m_StaticMark = new MarkContainer(Engine.EngineObject.Instantiate(template).GetComponent<UIMarkViewBase>(), null);

        // The hero's managers, as in the city, so the marks measure from a hero rather than search for one.
        new GameObject("PlayerManager").AddComponent<Game.Character.PlayerManager>();
        new GameObject("Interactions").AddComponent<Game.Vehicle.PlayerInteractionsManager>();
        var pool = new GameObject("Pool").AddComponent<PoolManager>();
        var thing = Templates.Build("Thing", go => go.AddComponent<Target>());
        pool.InitPoolingPrefab(thing, 200);
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
            pool.GetFromPool(thing).Transform.Position = new Vector3(random.Next(-300, 300), 0f, random.Next(5, 400));
        marks.TargetStaticMark = pool.GetItemInUseFirst();
        var search = new SearchProcess<Target> { countMarks = 10 };
        search.Initialize();
        host.Frames(2);

        report.Figure("marks_search_us", Measure.MedianNs(search.Processing, 1000, 2001) / 1000.0, "us");
        report.Figure("marks_search_bytes", Bytes(search.Processing), "B");
        void Place()
        {
            marks.UpdateMarkPosition(marks.m_StaticMark);
            for (int i = 0; i < search.Marks.Count; i++) marks.UpdateMarkPosition(search.Marks[i]);
        }
        report.Figure("marks_place_us", Measure.MedianNs(Place, 1000, 2001) / 1000.0, "us");
        report.Figure("marks_place_bytes", Bytes(Place), "B");
    }

    static Transform GetItemInUseFirst(this PoolManager pool)
    {
        var one = new Target[1];
        pool.GetItemInUse(one);
        return one[0].Transform;
    }

    /// <summary>Bytes allocated by one call, after the call has run once (first-use caches do not count).</summary>
    static long Bytes(Action body)
    {
        body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }
}
