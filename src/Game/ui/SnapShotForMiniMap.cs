using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// Renders the picture of the city the map plane carries: an orthographic camera over the mapped rectangle draws
/// it once into a texture, which is kept as a resource under the picture's name. No file is written.
/// </summary>
public class SnapShotForMiniMap : Behaviour
{
    public const string CameraTemplate = "SnapshotCamera";
    public const string NotFound = "Not find world space!";

    public int ResWidth = 1024;
    public int ResHeight = 1024;
    public string TakeSnapShot = "";
    public static int msaa = 1;
    public static string folderPath = "/Prefabs/Managers/MiniMap/Resources/";

    /// <summary>The picture's name: the scene, the size and the local time.</summary>
    public static string SnapshotName(int width, int height) => string.Format(CultureInfo.InvariantCulture, "MapSnapshot_{0}_{1}x{2}_{3}",
        SceneManager.GetActiveScene().Name, width, height, GameplayUtils.LocalClock().ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)) + ".png";

    /// <summary>Where an editor would store the picture; the game keeps it in memory only.</summary>
    public static string GetFullFolderPath() => Application.PersistentDataPath + folderPath;

    /// <summary>
    /// Makes a snapshot camera over the scene's mapped rectangle, lets it draw the picture, and hands the picture to
    /// the scene's map. The camera goes once its frame is drawn.
    /// </summary>
    public static void CreateNewMinimapSnapshot(Vector2 size)
    {
        var world = EngineObject.FindObjectOfType<WorldSpaceForMiniMap>() ?? throw new InvalidOperationException(NotFound);
        var template = Templates.Get(CameraTemplate);
        var instance = EngineObject.Instantiate(template, world.Transform);
        instance.SetActive(true);
        var t = instance.Transform;
        t.LocalPosition = new Vector3(0f, 0f, t.LocalPosition.Z);
        t.LocalRotation = Quaternion.Identity;
        var camera = instance.GetComponent<Camera>()!;
        var rect = world.GetComponent<RectTransform>();
        camera.OrthographicSize = (rect?.Size.X ?? 0f) * 0.5f;
        var shot = instance.GetComponent<SnapShotForMiniMap>()!;
        shot.ResWidth = (int)size.X;
        shot.ResHeight = (int)size.Y;
        string name = shot.TakeSnapshot();
        var map = MiniMap.Instance;
        if (map != null && name.Length > 0) map.SetMapTexture(Resources.Load<Texture2D>(name));
    }

    /// <summary>Starts the camera's one frame into a new texture; returns the name it is kept under.</summary>
    public string TakeSnapshot()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return "";
        var target = new RenderTexture(ResWidth, ResHeight, "MapSnapshot");
        camera.TargetTexture = target;
        camera.Enabled = true;
        string name = SnapshotName(ResWidth, ResHeight);
        Resources.Register(name, target.Texture);
        TakeSnapShot = name;
        StartRoutine(AfterFrame());
        return name;
    }

    IEnumerator AfterFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Destroy(GameObject);
    }
}
