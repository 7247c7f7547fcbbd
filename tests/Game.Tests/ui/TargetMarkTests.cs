/*
 * Covers the HUD marks that point at world targets, the pooled search that feeds them, and some
 * rectangle and line geometry. The constructor sets up a camera at the origin, a UIMarkManager
 * with one static arrow and a template for dynamic marks, and two mark kinds; the mark tests move
 * a target, step a frame and compare screen positions, label text or canvas alpha.
 * SearchProcessing makes its marks through the same manager, so they show up in the manager's
 * list. FastMath is tested directly, without frames.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.Tools;

namespace Game.Tests.UI;

/// <summary>A pooled thing the searches find.</summary>
public class Findable : Behaviour
{
    public bool Wanted = true;
}

/// <summary>A camera at the origin looking along +z, the HUD's mark manager with its quest arrow and one mark kind.</summary>
public class TargetMarkTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Camera _camera;
    readonly UIMarkManager _marks;
    readonly UIMarkView _arrow;
    readonly GameObject _dialog;
    readonly Transform _target;

    public TargetMarkTests()
    {
        _camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _dialog = RectTransform.Create("Dialog", canvas).GameObject;
        _dialog.SetActive(false);
        _arrow = View<UIMarkView>(RectTransform.Create("Arrow", canvas));
        _arrow.m_DistanceLabel = RectTransform.Create("Label", _arrow).GameObject.AddComponent<Text>();
        var template = Templates.Build("Mark", go => View<UIMarkViewBase>(go.AddComponent<RectTransform>()));

        var list = new MarkListBase();
        // Kill marks float 2 m above their target and hide within 3 m; Pickup has a hide distance
        // of 0, which never hides.
        list.Add(new MarkDetails { markType = "Kill", color = Color.Red, scale = Vector3.One, offset = new Vector2(0, 2), hideDistance = 3f });
        list.Add(new MarkDetails { markType = "Pickup", color = Color.Green, scale = new Vector3(0.5f), hideDistance = 0f });
        _marks = new GameObject("Marks").AddComponent<UIMarkManager>();
        _marks.m_Camera = _camera;
        _marks.m_DialogWindow = _dialog;
        _marks.m_MarksData = list;
        _marks.m_MarkParent = canvas.Transform;
        _marks.m_DinamicMarkTemplate = template.GetComponent<UIMarkViewBase>();
        _marks.m_StaticMark = new MarkContainer(_arrow, null);
        _target = new GameObject("Target").Transform;
        _marks.TargetStaticMark = _target;
        _host.Frame();
    }

    static T View<T>(RectTransform rt) where T : UIMarkViewBase, new()
    {
        rt.Place(Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        var view = rt.GameObject.AddComponent<T>();
        view.m_Image = rt.GameObject.AddComponent<Image>();
        view.m_CanvasGroup = rt.GameObject.AddComponent<CanvasGroup>();
        return view;
    }

    public void Dispose() => _host.Dispose();

    Vector2 Screen(float vx, float vy)
    {
        var s = _camera.ViewportToScreenPoint(new Vector3(vx, vy, 0f));
        return new Vector2(s.X, s.Y);
    }

    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"{expected} != {actual}");

    /// <summary>A world point that projects to the viewport point at the given depth.</summary>
    Vector3 At(float vx, float vy, float depth) => _camera.ViewportToWorldPoint(new Vector3(vx, vy, depth));

    [Fact]
    public void TheArrow_SitsOverItsTarget_InsideTheInset_AndIsPinnedToTheInsetsEdgeOutside()
    {
        _target.Position = At(0.3f, 0.6f, 20f);
        _host.Frame();
        // (0.3, 0.6) lies inside the inset, which runs from 0.1 to 0.9 on both axes, so the arrow
        // is not moved.
        Near(Screen(0.3f, 0.6f), _arrow.Rect.ScreenPosition);
        Assert.Equal(1f, _arrow.m_CanvasGroup!.Alpha);

        // Within 10 % of the right border: on the inset's right edge, on the line from the middle.
        _target.Position = At(0.95f, 0.5f, 20f);
        _host.Frame();
        Near(Screen(0.9f, 0.5f), _arrow.Rect.ScreenPosition);

        _target.Position = At(0.5f, 1.3f, 20f);
        _host.Frame();
        Near(Screen(0.5f, 0.9f), _arrow.Rect.ScreenPosition);
    }

    [Fact]
    public void ATargetBehindTheCamera_IsPinnedToTheSideItWouldBeTurnedTo()
    {
        // A plain perspective divide by a negative depth would mirror this point to the left; the
        // arrow must still go to the right edge.
        _target.Position = new Vector3(6f, 0f, -10f);
        _host.Frame();
        var p = _arrow.Rect.ScreenPosition;
        // Feeding the actual y back in leaves only x under test.
        Near(new Vector2(Screen(0.9f, 0.5f).X, p.Y), p);

        _target.Position = new Vector3(-6f, 0f, -10f);
        _host.Frame();
        Assert.Equal(Screen(0.1f, 0.5f).X, _arrow.Rect.ScreenPosition.X, 0.5f);
    }

    /// <summary>
    /// The comparison is strict: 2.9 m hides with a limit of 3, exactly 3 m does not, and a limit
    /// of 0 never hides.
    /// </summary>
    [Theory]
    [InlineData(3f, 2.9f, true)]
    [InlineData(3f, 3f, false)]
    [InlineData(0f, 0.2f, false)]
    public void TheArrow_HidesWithinItsHideDistance(float hideDistance, float distance, bool hidden)
    {
        _marks.m_StaticMark.MinDistanceView = hideDistance;
        // Without a hero the distance is measured from half a metre in front of the camera.
        _target.Position = new Vector3(0f, 0f, 0.5f + distance);
        _host.Frame();
        Assert.Equal(hidden ? 0f : 1f, _arrow.m_CanvasGroup!.Alpha);
    }

    [Fact]
    public void AnOpenDialog_HidesEveryMark_UntilTheFrameAfterItCloses()
    {
        var enemy = new GameObject("Enemy").Transform;
        enemy.Position = At(0.6f, 0.5f, 30f);
        var mark = _marks.AddDinamicMark(enemy, "Kill");
        _target.Position = At(0.4f, 0.5f, 30f);
        _host.Frame();
        Assert.Equal((1f, 1f), (_arrow.m_CanvasGroup!.Alpha, mark.mark!.m_CanvasGroup!.Alpha));
        Assert.True(_marks.IsCanViewMark);

        _dialog.SetActive(true);
        _host.Frame();
        Assert.Equal((0f, 0f), (_arrow.m_CanvasGroup.Alpha, mark.mark.m_CanvasGroup.Alpha));
        _dialog.SetActive(false);
        _host.Frame();
        Assert.Equal((1f, 1f), (_arrow.m_CanvasGroup.Alpha, mark.mark.m_CanvasGroup.Alpha));

        // A target switched off hides its mark too.
        enemy.GameObject.SetActive(false);
        _host.Frame();
        Assert.Equal(0f, mark.mark.m_CanvasGroup.Alpha);
    }

    [Fact]
    public void TheDistanceLabel_ShowsWholeMetres_AndIsWrittenOnlyWhenTheNumberChanges()
    {
        _target.Position = new Vector3(0f, 0f, 0.5f + 12.9f);
        // The metres are cut, not rounded: 12.9 gives 12.
        _host.Frame();
        var label = _arrow.m_DistanceLabel!;
        Assert.Equal("12 M", label.Content);
        var written = label.Content;
        _target.Position = new Vector3(0f, 0f, 0.5f + 12.2f);
        _host.Frame();
        // Same compares references: formatting the number again would give a new string with equal
        // text and fail here.
        Assert.Same(written, label.Content);
        _target.Position = new Vector3(0f, 0f, 0.5f + 13.01f);
        _host.Frame();
        Assert.Equal("13 M", label.Content);
    }

    [Fact]
    public void ADynamicMark_TakesItsKindsLook_AndLeavesTheListAtTheEndOfTheStepItIsRemovedIn()
    {
        var enemy = new GameObject("Enemy").Transform;
        // Placed 2 m below the middle of the view, so that the Kill offset brings the mark back to
        // it.
        enemy.Position = At(0.5f, 0.5f, 30f) - new Vector3(0f, 2f, 0f);
        var mark = _marks.AddDinamicMark(enemy, "Kill");
        Assert.Equal((Color.Red, 3f, new Vector3(0f, 2f, 0f)), (mark.mark!.IconColor, mark.MinDistanceView, mark.offset));
        _host.Frame();
        // The kind's offset lifts the mark 2 m over its target.
        Near(Screen(0.5f, 0.5f), mark.mark.Rect.ScreenPosition);

        var view = mark.mark.GameObject;
        _marks.RemoveDinamicMarks(mark);
        // Removal clears the target at once but the entry stays in the list until the next frame,
        // so code walking the list must accept marks without a target.
        Assert.Equal((1, null), (_marks.m_DinamicMarks.Count, mark.Target));
        _host.Frame();
        Assert.Empty(_marks.m_DinamicMarks);
        Assert.False(view.IsAlive());
        _marks.RemoveDinamicMarks(mark);
        _marks.RemoveDinamicMarks(null);
        // No kind named Boss is listed. Throws demands this exact exception type, so an
        // ArgumentNullException for the null target would not pass.
        Assert.Throws<ArgumentException>(() => _marks.AddDinamicMark(null, "Boss"));
    }

    PoolManager Pool() => new GameObject("Pool").AddComponent<PoolManager>();

    [Fact]
    public void ASearch_GivesTheNearestMatchesToItsMarks_EveryPointThreeSeconds()
    {
        var pool = Pool();
        var template = Templates.Build("Thing", go => go.AddComponent<Findable>());
        Findable Put(float z, bool wanted = true)
        {
            var f = pool.GetFromPool<Findable>(template);
            f.Transform.Position = new Vector3(0f, 0f, z);
            f.Wanted = wanted;
            return f;
        }
        // Copies go in at 40, 10, 15 and 20 m, so the order in the results comes from distance and
        // not from insertion. The unwanted one at 15 would otherwise come second.
        var far = Put(40f);
        var near = Put(10f);
        Put(15f, wanted: false);
        var middle = Put(20f);

        var host = new GameObject("SearchProcessing_Test");
        var search = host.AddComponent<SearchProcessing>();
        var process = new SearchProcess<Findable>(f => f.Wanted) { countMarks = 10, markType = "Pickup" };
        search.process = process;
        // Init makes all ten marks up front; those without a match wait with a null target.
        search.Init();
        Assert.Equal(10, process.Marks.Count);
        _host.Frame();

        Assert.Equal([near.Transform, middle.Transform, far.Transform], process.Marks.Take(3).Select(m => m.Target));
        Assert.All(process.Marks.Skip(3), m => Assert.Null(m.Target));

        var farthest = Put(60f);
        // 0.2 s is short of the 0.3 s interval, so the new copy is not found yet; 0.35 s in total
        // is past it.
        _host.Seconds(0.2f);
        Assert.Null(process.Marks[3].Target);
        _host.Seconds(0.15f);
        Assert.Same(farthest.Transform, process.Marks[3].Target);

        // A returned copy is no longer active, so the next search drops it and the others move up
        // a place.
        pool.ReturnToPool(near);
        _host.Seconds(0.31f);
        Assert.Equal([middle.Transform, far.Transform, farthest.Transform], process.Marks.Take(3).Select(m => m.Target));
        Assert.Null(process.Marks[3].Target);

        EngineObject.Destroy(host);
        // Destroy takes effect in the coming frame, and the search takes its ten marks out of the
        // manager with it.
        _host.Frame();
        Assert.Empty(_marks.m_DinamicMarks);
    }

    [Fact]
    public void ASearch_LooksAtTheFirstTwoHundredOfThePoolsActiveList()
    {
        var pool = Pool();
        var template = Templates.Build("Crowd", go => go.AddComponent<Findable>());
        pool.InitPoolingPrefab(template, 210);
        // The first 200 copies stand at 50 to 249 m and the last five at 5 m. The nearest of them
        // all is therefore past the limit, and 50 is the expected answer.
        for (int i = 0; i < 205; i++)
            pool.GetFromPool<Findable>(template).Transform.Position = new Vector3(0f, 0f, i < 200 ? 50f + i : 5f);

        var host = new GameObject("Search").AddComponent<SearchProcessing>();
        var process = new SearchProcess<Findable> { countMarks = 1, markType = "Pickup" };
        host.process = process;
        host.Init();
        _host.Frame();
        Assert.Equal(50f, process.Marks[0].Target!.Position.Z);
    }

    [Fact]
    public void Geometry_RectanglesAndCrossings()
    {
        var rect = new Rect(0.1f, 0.1f, 0.8f, 0.8f);
        // Borders count as inside, here at the corner (0.9, 0.1).
        Assert.True(FastMath.PointInRect(new Vector3(0.9f, 0.1f, 0f), rect));
        Assert.False(FastMath.PointInRect(new Vector3(0.91f, 0.5f, 0f), rect));
        // A vector too short to have a usable direction gives zero instead of being scaled up.
        Assert.Equal(Vector3.Zero, FastMath.SetVectorLength(new Vector3(1e-6f, 0f, 0f), 5f));
        Assert.Equal(new Vector3(0f, 20f, 0f), FastMath.SetVectorLength(new Vector3(0f, 0.1f, 0f), 20f));

        // The crossing is judged in x and y only: the lines meet at (1, 1), and z comes from the
        // first one, halfway from 0 to 4. The second stays at z 0.
        Assert.True(FastMath.Intersects(new Vector3(0, 0, 0), new Vector3(2, 2, 4), new Vector3(0, 2, 0), new Vector3(2, 0, 0), out var p));
        Assert.Equal(new Vector3(1, 1, 2), p);
        // Parallel lines have no crossing, and the out value is then zero.
        Assert.False(FastMath.Intersects(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0), out p));
        Assert.Equal(Vector3.Zero, p);

        var centre = new Vector3(0.5f, 0.5f, 0f);
        static void Close(Vector3 a, Vector3 b) => Assert.True(Vector3.Distance(a, b) < 1e-5f, $"{a} != {b}");
        Close(new Vector3(0.9f, 0.5f, 0f), FastMath.LineIntersectionRect(centre, new Vector3(2f, 0.5f, 0f), rect));
        Close(new Vector3(0.5f, 0.1f, 0f), FastMath.LineIntersectionRect(centre, new Vector3(0.5f, -3f, 0f), rect));
        // The slope is 0.9, so at the right edge y is 0.5 + 0.4 × 0.9 = 0.86.
        Close(new Vector3(0.9f, 0.86f, 0f), FastMath.LineIntersectionRect(centre, new Vector3(1.5f, 1.4f, 0f), rect));
        Close(new Vector3(0.1f, 0.9f, 0f), FastMath.LineIntersectionRect(centre, new Vector3(-0.3f, 1.3f, 0f), rect));
        // An end inside the rectangle crosses no edge, which is reported as zero.
        Assert.Equal(Vector3.Zero, FastMath.LineIntersectionRect(centre, new Vector3(0.6f, 0.6f, 0f), rect));
    }
}
