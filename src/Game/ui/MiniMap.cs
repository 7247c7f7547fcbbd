using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.UI;

/// <summary>
/// The map: a north-up minimap that follows its target, and the same map full screen with pan, zoom and the
/// waypoint. An orthographic camera looks straight down on a plane that carries a picture of the city, on a layer
/// of its own; marked objects put their icons just above it.
/// </summary>
public class MiniMap : Behaviour
{
    static readonly InstanceSlot<MiniMap> _instance = new();
    static readonly RuntimeLocal<int> _miniMapLayerNumber = new(-1);

    public const int AdditionalBorderSize = 1000;
    public const string MiniMapLayerName = "MiniMap";
    public const string ShaderSpecularColorPropertyName = "_SpecColor";
    public const string ShaderEmissionPropertyName = "_Emission";
    public const string HorizontalScrollAxis = "Horizontal_Map";
    public const string VerticalScrollAxis = "Vertical_Map";
    public const string ZoomAxis = "MapZoom";

    /// <summary>The number of the layer named "MiniMap", resolved once.</summary>
    public static int miniMapLayerNumber { get => _miniMapLayerNumber.Value; set => _miniMapLayerNumber.Value = value; }

    /// <summary>What the minimap follows: the hero, or the vehicle the hero drives.</summary>
    public GameObject? Target;
    /// <summary>The gameplay camera; its heading turns the view cone.</summary>
    public Transform? GameCamera;
    public Camera? MiniMapCamera;
    /// <summary>The rectangle that stands for the mapped world: the parent of every icon, its centre the full map's.</summary>
    public RectTransform? WorldSpace;
    public Image? PlayerIcon;
    public Image? VisibleAreaImage;
    /// <summary>The plane's material is made from this one.</summary>
    public Material? MapPlaneShader;
    public float MiniMapOrthographicSize = 120f;
    public float FullMapOrthographicSize = 550f;
    public CircleHighlight? m_HighLightPrefab;
    public float ScrollSpeed = 2f;
    public float ZoomSpeed = 10f;
    public float MinOrthographicSize = 250f;
    /// <summary>The player's waypoint, active while there is one.</summary>
    public GameObject? UserMark;
    /// <summary>The hero's mark, shown on the full map only.</summary>
    public GameObject? PlayerMark;
    public Texture2D? MapTexture;
    public bool IsFullScreen;
    public Color tintColor = new(1f, 1f, 1f, 0.9f);
    public Color specularColor = new(1f, 1f, 1f, 0.9f);
    public Color emessiveColor = new(0f, 0f, 0f, 0.9f);
    /// <summary>Where the plane lies and its scale (a 10 × 10 plane): the scene fits it to the city's bounds.</summary>
    public Vector3 MapPlanePosition = new(165.3f, -30f, -22.1f);
    public Vector3 MapPlaneScale = new(134.873f, 0.008318433f, 89.94716f);

    [NonSerialized] GameObject? _plane;

    /// <summary>The stored map, else the first one in the scene.</summary>
    public static MiniMap? Instance => _instance.ValueOrFound();

    /// <summary>The current hero's object.</summary>
    public GameObject? firstTarget => Game.Character.PlayerManager.Instance?.Player?.GameObject;

    /// <summary>The map plane made at set-up.</summary>
    public GameObject? MapPlane => _plane;

    static bool MissionMode => Preferences.Instance.gameMode == 2;

    protected override void Awake()
    {
        if (miniMapLayerNumber == -1) miniMapLayerNumber = Layers.NameToLayer(MiniMapLayerName);
        if (_instance.Value == null) _instance.Set(this);
        if (MiniMapCamera != null) MiniMapCamera.OrthographicSize = MiniMapOrthographicSize;
        PlayerMark?.SetActive(false);
        CreatePlane();
    }

    protected override void OnDestroy() => _instance.Clear(this);

    void CreatePlane()
    {
        var material = MapPlaneShader != null ? new Material(MapPlaneShader) : new Material("MapPlane");
        material.MainTexture = MapTexture;
        material.Color = tintColor;
        material.SetColor(ShaderSpecularColorPropertyName, specularColor);
        material.SetColor(ShaderEmissionPropertyName, emessiveColor);
        _plane = Primitives.Create(PrimitiveType.Plane, "MapPlane", material);
        var t = _plane.Transform;
        t.Rotation = Quaternions.Euler(0f, 180f, 0f);
        t.Position = MapPlanePosition;
        t.LocalScale = MapPlaneScale;
        _plane.Layer = miniMapLayerNumber;
        // Taps find map points by casting down onto the plane; as a trigger it holds up nothing that falls.
        var box = _plane.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 0.01f / MathF.Max(MapPlaneScale.Y, 1e-6f), 10f);
        box.IsTrigger = true;
    }

    /// <summary>Puts a new picture on the map plane.</summary>
    public void SetMapTexture(Texture2D? texture)
    {
        MapTexture = texture;
        var material = _plane?.GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material != null) material.MainTexture = texture;
    }

    public void SetTarget(GameObject? target) => Target = target;

    /// <summary>A new hero takes the map and the path line, unless the map follows a vehicle.</summary>
    public void FollowHero(GameObject hero)
    {
        if (Target == null || !Target.IsAlive() || Target.GetComponent<Game.Character.Player>() != null) Target = hero;
        var line = Navigation.Instance?.GetComponent<Reposition>();
        if (line != null) line.Target = hero.Transform;
    }

    public void ResetTarget() => Target = firstTarget;

    protected override void Update()
    {
        if (!Target.IsAlive()) return;
        if (IsFullScreen)
        {
            FullMapControl();
            return;
        }
        var p = Target!.Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        if (PlayerIcon != null) PlayerIcon.RectTransform.Angle = -Target.Transform.EulerAngles.Y;
        if (VisibleAreaImage != null && GameCamera != null) VisibleAreaImage.RectTransform.Angle = -GameCamera.EulerAngles.Y;
    }

    /// <summary>Opens or closes the full map; nothing in mission mode.</summary>
    public void ChangeMapSize(bool fullScreen)
    {
        if (MissionMode) return;
        IsFullScreen = fullScreen;
        if (fullScreen)
        {
            if (MiniMapCamera != null) MiniMapCamera.OrthographicSize = FullMapOrthographicSize;
            if (PlayerMark != null && Target.IsAlive())
            {
                PlayerMark.Transform.Position = Target!.Transform.Position;
                PlayerMark.GetComponent<MarkForMiniMap>()?.RotateIcon(Target.Transform.EulerAngles);
            }
        }
        else if (MiniMapCamera != null) MiniMapCamera.OrthographicSize = MiniMapOrthographicSize;
        PlayerMark?.SetActive(fullScreen);
    }

    /// <summary>The largest half-height of the full map, and how far its centre may go from the world's.</summary>
    public float Limit => (WorldSpace?.Size.X ?? 0f) * 0.5f + AdditionalBorderSize;

    void FullMapControl()
    {
        if (MiniMapCamera == null) return;
        float h = Input.GetAxis(HorizontalScrollAxis), v = Input.GetAxis(VerticalScrollAxis);
        float z = Input.GetAxis(ZoomAxis) * ZoomSpeed;
        Pan(h, v, z);
    }

    /// <summary>One step of the full map's pan and zoom.</summary>
    public void Pan(float h, float v, float z)
    {
        if (MiniMapCamera == null) return;
        float s = MiniMapCamera.OrthographicSize;
        var p = Transform.Position;
        var c = WorldSpace?.Transform.Position ?? Vector3.Zero;
        float x1 = p.X - h * ScrollSpeed * s, z1 = p.Z - v * ScrollSpeed * s;
        float limit = Limit;
        float s1 = Math.Clamp(s + z, MinOrthographicSize, MathF.Max(MinOrthographicSize, limit));
        var centre = new Vector3(x1, 0f, z1);
        if (new Vector2(x1 - c.X, z1 - c.Z).Length() > limit - s1)
        {
            centre = p;
            if (z > 0f && s1 != limit) centre = MoveTowards(p, new Vector3(c.X, 0f, c.Z), z);
        }
        Transform.Position = centre;
        MiniMapCamera.OrthographicSize = s1;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length < 1e-6f ? to : from + d / length * maxStep;
    }

    /// <summary>A tap on the full map that was no drag: sets the waypoint, or removes it when the tap is near it.</summary>
    public void LocateUserMark(Vector3 offset)
    {
        if (MiniMapCamera == null || UserMark == null) return;
        var camPos = MiniMapCamera.Transform.Position;
        var q = FindClosestTrafficPoint(camPos + offset);
        q.Y = camPos.Y;
        if (!Physics.Raycast(q, -Vectors.Up, out var hit, MiniMapCamera.FarClipPlane, MiniMapCamera.CullingMask, QueryTriggerInteraction.Collide)) return;
        if (UserMark.ActiveSelf && Vector3.DistanceSquared(hit.Point, UserMark.Transform.Position) < 4096f)
        {
            UserMark.SetActive(false);
            return;
        }
        UserMark.Transform.Position = hit.Point;
        UserMark.SetActive(true);
        Log.Info("Map", $"Waypoint at ({hit.Point.X:0}, {hit.Point.Z:0})");
    }

    /// <summary>A release on the full map: the station icon under it, if any, takes the click.</summary>
    public void MarkOnClick(Vector3 offset)
    {
        if (MiniMapCamera == null) return;
        var from = MiniMapCamera.Transform.Position + offset;
        if (!Physics.Raycast(from, -Vectors.Up, out var hit, MiniMapCamera.FarClipPlane, MiniMapCamera.CullingMask, QueryTriggerInteraction.Collide)) return;
        hit.GameObject?.GetComponent<MarkButton>()?.mark?.MarckOnClick();
    }

    /// <summary>The nearest road or sidewalk point (a tie goes to the sidewalk), else the location itself.</summary>
    public Vector3 FindClosestTrafficPoint(Vector3 location)
    {
        // Without a traffic manager the tap keeps its own place rather than failing.
        if (!TrafficManager.Exists) return location;
        var traffic = TrafficManager.Instance;
        if (!traffic.awaked) return location;
        var road = traffic.FindClosestRoadPointFullSearch(location);
        var walk = traffic.FindClosestPedestrianPointFullSearch(location);
        if (road != null && walk != null)
            return Vector3.DistanceSquared(road.Point, location) < Vector3.DistanceSquared(walk.Point, location) ? road.Point : walk.Point;
        return road?.Point ?? walk?.Point ?? location;
    }
}
