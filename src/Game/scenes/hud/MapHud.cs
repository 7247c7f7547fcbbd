using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// The city's map: the map camera and plane with the picture of the city taken at start, the minimap in the HUD's
/// top left corner with the hero arrow and the view cone, the full map with its close button, pan, zoom and
/// waypoint, marks on the hospital, the police station, the ports and the metro stations, and the path line.
/// </summary>
public static class MapHud
{
    public const string SnapshotCameraTemplate = SnapShotForMiniMap.CameraTemplate;
    public const string MiniMapViewName = "MiniMapView", FullMapViewName = "FullMapView";
    /// <summary>The map plane lies well under the streets, where only the map camera looks.</summary>
    public const float PlaneHeight = -30f;
    /// <summary>How far above the plane the snapshot camera takes the picture.</summary>
    public const float SnapshotHeight = 600f;
    public const int PictureSize = 1024, MiniMapPixels = 384;
    public static readonly Vector2 FullMapPixels = new(1280, 720);
    /// <summary>The minimap's place and size at the 1920×1080 reference.</summary>
    public static readonly Vector2 MiniMapAt = new(36, 70), MiniMapSize = new(340, 340);

    static readonly Color Ground = new(0.16f, 0.19f, 0.22f);
    /// <summary>Beyond the corners of the most zoomed-out full map.</summary>
    const float MapReach = 6000f;

    /// <summary>The camera that takes the city's picture, copied once per start.</summary>
    public static void Register(Catalogue.Builder catalogue) => catalogue.Template(SnapshotCameraTemplate, () =>
    {
        var go = new GameObject(SnapshotCameraTemplate, active: false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -SnapshotHeight);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Fog = false;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = SnapshotHeight + 200f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Ground;
        cam.CullingMask = Layers.Mask(Layers.Default, Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.Water);
        cam.Enabled = false;
        go.AddComponent<SnapShotForMiniMap>();
        return go;
    });

    /// <summary>Builds the map over <paramref name="hud"/>; the hero is the target and <paramref name="gameCamera"/> turns the cone.</summary>
    public static MiniMap Build(RectTransform hud, CityPlan plan, GameObject hero, Transform gameCamera)
    {
        var b = plan.Bounds;
        float side = MathF.Max(b.Width, b.Depth);
        var centre = new Vector3(b.Center.X, PlaneHeight, b.Center.Y);

        // The gameplay camera never draws the map's layer.
        var gameplay = gameCamera.GameObject.GetComponent<Camera>();
        if (gameplay != null) gameplay.CullingMask &= ~Layers.Mask(Layers.MiniMap);

        var world = new GameObject("WorldSpace");
        world.Transform.Position = centre;
        // Lying flat, facing up: the snapshot camera under it looks straight down, north up.
        world.Transform.Rotation = Quaternions.Euler(90f, 0f, 0f);
        var worldRect = world.AddComponent<RectTransform>();
        worldRect.SizeDelta = new Vector2(side, side);
        world.AddComponent<WorldSpaceForMiniMap>();

        var go = new GameObject("MiniMap", active: false);
        go.Transform.Position = new Vector3(hero.Transform.Position.X, 0f, hero.Transform.Position.Z);
        go.Transform.Rotation = Quaternions.Euler(90f, 0f, 0f);
        var mapCam = go.AddComponent<Camera>();
        mapCam.Orthographic = true;
        mapCam.Fog = false;
        mapCam.NearClipPlane = 0.3f;
        // Things are culled by their distance from the camera, not their depth: the far plane reaches the whole map.
        mapCam.FarClipPlane = MapReach;
        mapCam.ClearFlags = CameraClearFlags.SolidColor;
        mapCam.BackgroundColor = Ground;
        mapCam.CullingMask = Layers.Mask(Layers.MiniMap, MarkForMiniMap.MMLayer);
        mapCam.TargetTexture = new RenderTexture(MiniMapPixels, MiniMapPixels, "MiniMap");
        mapCam.Depth = -10f;
        var map = go.AddComponent<MiniMap>();
        map.MiniMapCamera = mapCam;
        map.WorldSpace = worldRect;
        map.Target = hero;
        map.GameCamera = gameCamera;
        map.MapPlaneShader = new Material("MapPlane") { Unlit = true };
        map.MapPlanePosition = centre;
        map.MapPlaneScale = new Vector3(side / 10f, 1f, side / 10f);
        map.tintColor = Color.White;

        var views = go.AddComponent<MapViews>();
        views.MiniMapTexture = mapCam.TargetTexture;
        views.FullMapTexture = new RenderTexture((int)FullMapPixels.X, (int)FullMapPixels.Y, "FullMap");
        views.MiniMapView = MiniMapView(hud, map, mapCam.TargetTexture);
        views.FullMapView = FullMapView(hud, map, views.FullMapTexture);

        map.UserMark = Mark("UserMark", MapIcons.Pin, new Color(1f, 0.3f, 0.25f), 26f, active: false, arrow: true).GameObject;
        map.PlayerMark = Mark("PlayerMark", MapIcons.Arrow, MiniMapArrowColour, 30f, active: true, arrow: false).GameObject;
        go.SetActive(true);

        Places(plan);
        PathLine(hero, map.UserMark);
        new GameObject("MapSnapshot").AddComponent<MapSnapshotAtStart>();
        return map;
    }

    static readonly Color MiniMapArrowColour = new(1f, 0.62f, 0.18f);

    static RectTransform MiniMapView(RectTransform hud, MiniMap map, RenderTexture texture)
    {
        var frame = RectTransform.Create(MiniMapViewName, hud).Place(Vector2.Zero, Vector2.Zero, MiniMapAt, MiniMapSize);
        var rim = frame.GameObject.AddComponent<Image>();
        rim.Color = new Color(0.05f, 0.06f, 0.09f, 0.85f);
        rim.Roundness = 0.06f;
        var picture = RectTransform.Create("Map", frame).Stretch(6, 6, 6, 6);
        var img = picture.GameObject.AddComponent<Image>();
        img.Sprite = texture.Texture;
        // A tap on the minimap opens the full map.
        var open = picture.GameObject.AddComponent<Button>();
        open.Transition = Transition.None;
        open.OnClick.AddListener(() => map.ChangeMapSize(true));

        var cone = RectTransform.Create("VisibleArea", picture).Place(new Vector2(0.5f), new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(150, 150));
        var coneImage = cone.GameObject.AddComponent<Image>();
        coneImage.Sprite = MapIcons.Cone;
        coneImage.Color = new Color(1f, 1f, 1f, 0.35f);
        coneImage.RaycastTarget = false;
        // The cone's tip sits at the map's centre: it turns about its bottom edge's middle.
        cone.AnchoredPosition = new Vector2(0, 0);
        var icon = RectTransform.Create("PlayerIcon", picture).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(38, 38));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = MapIcons.Arrow;
        iconImage.Color = MiniMapArrowColour;
        iconImage.RaycastTarget = false;
        map.PlayerIcon = iconImage;
        map.VisibleAreaImage = coneImage;
        var north = MenuText(frame, "N", 30, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(40, 40));
        north.RaycastTarget = false;
        return frame;
    }

    static RectTransform FullMapView(RectTransform hud, MiniMap map, RenderTexture texture)
    {
        var view = RectTransform.Create(FullMapViewName, hud).Stretch();
        var img = view.GameObject.AddComponent<Image>();
        img.Sprite = texture.Texture;
        var pad = view.GameObject.AddComponent<TouchPadForUserMark>();
        pad.MainRect = view;
        view.GameObject.AddComponent<ZoomPinch>();
        view.GameObject.AddComponent<MapDragPad>();

        var close = RectTransform.Create("Close", view).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36, 36), new Vector2(220, 90));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = new Color(0.1f, 0.13f, 0.2f, 0.92f);
        closeImage.Roundness = 0.3f;
        MenuText(close, "CLOSE", 40, new Vector2(0.5f), Vector2.Zero, new Vector2(220, 90)).Bold = true;
        var button = close.GameObject.AddComponent<Button>();
        button.TargetGraphic = closeImage;
        button.OnClick.AddListener(() => map.ChangeMapSize(false));

        var legend = RectTransform.Create("Legend", view).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36, -36), new Vector2(980, 70));
        var legendImage = legend.GameObject.AddComponent<Image>();
        legendImage.Color = new Color(0.05f, 0.06f, 0.09f, 0.75f);
        legendImage.Roundness = 0.3f;
        legend.GameObject.AddComponent<MapLegendManager>();
        MenuText(legend, "Drag or WASD to pan, wheel to zoom, tap to set or clear a waypoint", 30, new Vector2(0.5f), Vector2.Zero, new Vector2(960, 70)).RaycastTarget = false;
        view.GameObject.SetActive(false);
        return view;
    }

    static Text MenuText(RectTransform parent, string text, float size, Vector2 anchor, Vector2 at, Vector2 box)
    {
        var rt = RectTransform.Create("Label", parent).Place(anchor, new Vector2(0.5f), at, box);
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        return t;
    }

    internal static MarkForMiniMap Mark(string name, Texture2D icon, Color colour, float scale, bool active, bool arrow, Vector3 at = default)
    {
        var go = new GameObject(name, active: false);
        go.Transform.Position = at;
        var mark = go.AddComponent<MarkForMiniMap>();
        mark.IconImage = Sprite.Create(icon, icon.Width);
        if (arrow) mark.ArrowImage = Sprite.Create(MapIcons.EdgeArrow, MapIcons.EdgeArrow.Width);
        mark.Color = colour;
        mark.IconScale = scale;
        mark.ArrowScale = 16f;
        go.SetActive(active);
        return mark;
    }

    static readonly (PlaceKind Kind, Color Colour)[] MarkedPlaces =
    [
        (PlaceKind.Hospital, new Color(0.95f, 0.3f, 0.35f)),
        (PlaceKind.Police, new Color(0.3f, 0.55f, 1f)),
        (PlaceKind.Port, new Color(0.3f, 0.85f, 0.9f)),
        (PlaceKind.MetroStation, new Color(0.95f, 0.85f, 0.3f)),
    ];

    static void Places(CityPlan plan)
    {
        var root = new GameObject("MapMarks");
        foreach (var (kind, colour) in MarkedPlaces)
            foreach (var place in plan.PlacesOf(kind))
            {
                var mark = Mark("Mark " + place.Name, MapIcons.Dot, colour, 22f, active: true, arrow: true, at: place.Position);
                mark.Transform.SetParent(root.Transform, true);
            }
    }

    /// <summary>The route to the waypoint, drawn on the map's layer just over the plane while there is a waypoint.</summary>
    static void PathLine(GameObject hero, GameObject waypoint)
    {
        // The waypoint lies on the map plane; the route runs to the street above it.
        var ground = new GameObject("PathTarget").Transform;
        ground.SetParent(waypoint.Transform, false);
        ground.LocalPosition = new Vector3(0f, CityPlan.GroundHeight - PlaneHeight, 0f);

        var go = new GameObject("Navigation", active: false) { Layer = MarkForMiniMap.MMLayer };
        var agent = go.AddComponent<NavMeshAgent>();
        // It only plans: the hero's own movement stays the hero's.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.Speed = 0f;
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 6f;
        line.StartColor = line.EndColor = new Color(0.3f, 0.75f, 1f, 0.95f);
        line.SharedMaterial = new Material("PathLine") { Unlit = true };
        line.PositionCount = 0;
        var nav = go.AddComponent<Navigation>();
        nav.agent = agent;
        nav.Line = line;
        nav.Target = ground;
        nav.Refresh = true;
        nav.lineRenderOffset = new Vector3(0f, PlaneHeight + 0.5f - CityPlan.GroundHeight, 0f);
        go.AddComponent<Reposition>().Target = hero.Transform;
        go.AddComponent<PathLineSwitch>().Waypoint = waypoint;
        go.Transform.Position = hero.Transform.Position;
        go.SetActive(true);
    }
}

/// <summary>Shows the path line only while a waypoint is set, and never a route to where the waypoint was before.</summary>
public sealed class PathLineSwitch : Behaviour
{
    public GameObject? Waypoint;

    [NonSerialized] Vector3 _planned = new(float.NaN);

    protected override void LateUpdate()
    {
        var line = GetComponent<LineRenderer>();
        if (line == null || Waypoint == null) return;
        bool set = Waypoint.ActiveSelf;
        var at = Waypoint.Transform.Position;
        // A new waypoint clears the old route; the planner lays the new one on its next burst.
        if (set && at != _planned)
        {
            _planned = at;
            line.PositionCount = 0;
            GetComponent<Navigation>()?.agent?.ResetPath();
        }
        line.Enabled = set;
    }
}

/// <summary>Takes the city's picture for the map on the first frame, once the city stands.</summary>
public sealed class MapSnapshotAtStart : Behaviour
{
    protected override void Start()
    {
        SnapShotForMiniMap.CreateNewMinimapSnapshot(new Vector2(MapHud.PictureSize, MapHud.PictureSize));
        Destroy(GameObject);
    }
}

/// <summary>
/// Shows the minimap or the full map as the map opens and closes, and points the map camera at the view shown. The
/// minimap's picture is drawn every third frame (the arrow and the cone over it turn every frame): a second camera
/// pass every frame costs the city's frame more than the minimap's look gains.
/// </summary>
public sealed class MapViews : Behaviour
{
    public const int MiniMapFrameInterval = 3;

    public RectTransform? MiniMapView, FullMapView;
    public RenderTexture? MiniMapTexture, FullMapTexture;

    [NonSerialized] int _shown = -1;

    protected override void LateUpdate()
    {
        var map = GetComponent<MiniMap>();
        if (map == null) return;
        int full = map.IsFullScreen ? 1 : 0;
        if (map.MiniMapCamera != null) map.MiniMapCamera.Enabled = full == 1 || _shown != full || Time.FrameCount % MiniMapFrameInterval == 0;
        if (full == _shown) return;
        _shown = full;
        MiniMapView?.GameObject.SetActive(full == 0);
        FullMapView?.GameObject.SetActive(full == 1);
        if (map.MiniMapCamera != null) map.MiniMapCamera.TargetTexture = full == 1 ? FullMapTexture : MiniMapTexture;
    }
}

/// <summary>A drag over the full map pans it: the map follows the finger.</summary>
public sealed class MapDragPad : Behaviour, IDragHandler
{
    [NonSerialized] VirtualAxis? _h, _v;
    [NonSerialized] Vector2 _delta;

    protected override void OnEnable()
    {
        _h = new VirtualAxis(MiniMap.HorizontalScrollAxis);
        _v = new VirtualAxis(MiniMap.VerticalScrollAxis);
    }

    protected override void OnDisable()
    {
        _h?.Remove();
        _v?.Remove();
        _h = _v = null;
    }

    public void OnDrag(PointerEventData e) => _delta += e.Delta;

    protected override void Update()
    {
        // The pan step is 2 × half-height per unit: a drag over the screen's height moves the map as far.
        float height = MathF.Max(1f, UISystem.ScreenSize.Y);
        _h?.Update(_delta.X / height);
        _v?.Update(-_delta.Y / height);
        _delta = Vector2.Zero;
    }
}
