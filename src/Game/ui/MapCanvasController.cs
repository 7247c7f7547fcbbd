/*
 * Draws a canvas radar from markers that register themselves. A MapMarker looks the radar up in
 * Start, makes its own image under the radar's marker group and adds itself to the list; OnDestroy
 * undoes both. Every LateUpdate the radar turns the map or the player arrow to the heading, then
 * runs Place over the list. Without a player transform nothing moves or changes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// A canvas radar: markers of nearby objects placed around the centre of a round map by their direction and
/// distance from the player, fading out beyond the radar's reach. It works where a scene carries its parts.
/// </summary>
public class MapCanvasController : Behaviour
{
    static readonly InstanceSlot<MapCanvasController> _instance = new();

    public Transform? playerTransform;
    public float radarDistance = 10f;
    public bool hideOutOfRadius = true;
    public bool useOpacity = true;
    public float maxRadarDistance = 10f;
    public bool rotateMap;
    public float scale = 1f;
    public float minimalOpacity = 0.3f;
    public RectTransform? mapRect, innerMap, mapArrow, markerGroup;
    [NonSerialized] public float innerMapRadius;
    [NonSerialized] readonly List<MapMarker> _markers = new();

    /// <summary>The scene's radar, when it has exactly one.</summary>
    public static MapCanvasController? Instance
    {
        // The found radar is kept while it lives, so the scene search runs again only after it is
        // gone. None, or two or more, gives null, and callers must expect that.
        get
        {
            if (_instance.Value.IsAlive()) return _instance.Value;
            var all = FindObjectsOfType<MapCanvasController>();
            if (all.Count == 1) _instance.Set(all[0]);
            return all.Count == 1 ? all[0] : null;
        }
    }

    /// <summary>
    /// Takes the smaller half side, so a 200 by 160 rectangle gives 80 and the circle fits inside
    /// it. It is measured once, so a later resize is not followed.
    /// </summary>
    protected override void Awake()
    {
        if (innerMap == null) return;
        var r = innerMap.LocalRect;
        // A corner of the rectangle about its centre.
        innerMapRadius = MathF.Min(MathF.Abs(r.Width / 2f), MathF.Abs(r.Height / 2f));
    }

    internal void Add(MapMarker m) { if (!_markers.Contains(m)) _markers.Add(m); }

    internal void Remove(MapMarker m) => _markers.Remove(m);

    protected override void LateUpdate()
    {
        if (playerTransform == null) return;
        float heading = playerTransform.EulerAngles.Y;
        if (rotateMap)
        {
            if (mapRect != null) mapRect.Angle = heading;
            if (mapArrow != null) mapArrow.Angle = 0f;
        }
        else if (mapArrow != null) mapArrow.Angle = -heading;
        for (int i = 0; i < _markers.Count; i++) Place(_markers[i]);
    }

    /// <summary>Puts one marker where the radar shows it, or hides it.</summary>
    public void Place(MapMarker marker)
    {
        var image = marker.markerImage;
        if (image == null || playerTransform == null) return;
        if (!marker.isActive)
        {
            image.GameObject.SetActive(false);
            return;
        }
        var d3 = marker.Transform.Position - playerTransform.Position;
        // Height is dropped: an object straight above the player sits at the centre.
        var d = new Vector2(d3.X, d3.Z);
        float distance = d.Length();
        float r = radarDistance * scale, max = maxRadarDistance * scale;
        // With hideOutOfRadius the limit is the radar distance; without it a marker stays on the
        // rim until the maximum distance.
        if (distance > r && (hideOutOfRadius || distance > max))
        {
            image.GameObject.SetActive(false);
            return;
        }
        image.GameObject.SetActive(true);
        // On top of the player there is no direction, and dividing by a zero distance would give
        // NaN.
        var dir = distance > 1e-6f ? d / distance : Vector2.Zero;
        // Half the marker's size is taken off so that it stays wholly inside the rim. With radius
        // 50, size 6.5 and range 10, an object 5 away lands at 46.75 × 0.5 = 23.375, and one at 12
        // stays at 46.75.
        float reach = (innerMapRadius - marker.markerSize / 2f) * MathF.Min(distance, r) / r;
        // Screen layout runs y-down while north is up.
        image.RectTransform.AnchoredPosition = new Vector2(dir.X, -dir.Y) * reach;
        image.RectTransform.Angle = 0f;
        if (distance <= r) image.Color = WithAlpha(image.Color, 1f);
        else if (useOpacity && max > r) image.Color = WithAlpha(image.Color, MathF.Max(minimalOpacity, 1f - (distance - r) / (max - r)));
    }

    static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);
}

/// <summary>An object shown on the canvas radar.</summary>
public class MapMarker : Behaviour
{
    public Texture2D? markerSprite;
    public float markerSize = 6.5f;
    public bool isActive = true;
    [NonSerialized] public Image? markerImage;

    protected override void Start()
    {
        var radar = MapCanvasController.Instance;
        if (radar == null)
        {
            // Without a radar the whole object goes, not just this component.
            Destroy(GameObject);
            return;
        }
        var rt = RectTransform.Create("Marker", radar.markerGroup).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(markerSize));
        markerImage = rt.GameObject.AddComponent<Image>();
        markerImage.Sprite = markerSprite;
        markerImage.RaycastTarget = false;
        // Hidden until the radar's first Place has put it somewhere.
        rt.GameObject.SetActive(false);
        radar.Add(this);
    }

    protected override void OnDestroy()
    {
        MapCanvasController.Instance?.Remove(this);
        // The image hangs under the radar's marker group, so it would outlive this object.
        if (markerImage != null) Destroy(markerImage.GameObject);
    }
}
