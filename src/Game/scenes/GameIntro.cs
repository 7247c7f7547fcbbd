using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Character;

namespace Game.Scenes;

/// <summary>
/// The intro of the first start: the camera sweeps from high over the city down to the street where the hero will
/// appear, and the end (or the HUD's skip button, which the player manager shows) hands over to the player manager.
/// The object is one of the manager's cut-scene items, so it is on only while the intro plays.
/// </summary>
public sealed class GameIntro : Behaviour
{
    public const float DefaultLength = 8f;

    public float Length = DefaultLength;
    public Vector3 FromEye, FromTarget, ToEye, ToTarget;
    public Transform? CameraTransform;
    public PlayerCamera? FollowCamera;
    public GameObject? SkipButton;
    [NonSerialized] float started = -1f;
    [NonSerialized] bool ended;
    [NonSerialized] Vector3 restPosition;
    [NonSerialized] Quaternion restRotation = Quaternion.Identity;

    protected override void OnEnable()
    {
        started = Time.Elapsed;
        ended = false;
        if (FollowCamera.IsAlive()) FollowCamera!.Enabled = false;
        if (CameraTransform.IsAlive())
        {
            restPosition = CameraTransform!.LocalPosition;
            restRotation = CameraTransform.LocalRotation;
        }
        Place(0f);
    }

    protected override void OnDisable()
    {
        // The follow camera places its rig, not the camera inside it: put the camera back where it sat.
        if (CameraTransform.IsAlive())
        {
            CameraTransform!.LocalPosition = restPosition;
            CameraTransform.LocalRotation = restRotation;
        }
        if (FollowCamera.IsAlive()) FollowCamera!.Enabled = true;
    }

    protected override void Update()
    {
        if (Time.Elapsed - started >= Length) End();
    }

    protected override void LateUpdate() => Place(Mathf.Clamp01((Time.Elapsed - started) / Length));

    /// <summary>The skip button's and the end's way out; once.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        var players = PlayerManager.Instance;
        if (players != null) players.CutSceneEnd();
        else GameObject.SetActive(false);
    }

    void Place(float progress)
    {
        if (!CameraTransform.IsAlive()) return;
        // Ease in and out, so the sweep starts and settles gently; the height lags behind, so the camera crosses the
        // blocks above their roofs and comes down only over the open street at the end.
        float s = progress * progress * (3f - 2f * progress);
        float down = progress * progress * progress * progress;
        var eye = Vector3.Lerp(FromEye, ToEye, s);
        eye.Y = Mathf.Lerp(FromEye.Y, ToEye.Y, down);
        var target = Vector3.Lerp(FromTarget, ToTarget, s);
        CameraTransform!.Position = eye;
        var look = target - eye;
        if (look.LengthSquared() > 1e-6f) CameraTransform.Rotation = Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up);
    }

    /// <summary>
    /// The intro object with its skip button on <paramref name="canvas"/> (hidden; the HUD hub shows it); inactive until
    /// the manager starts it.
    /// </summary>
    public static GameIntro Create(Canvas canvas, Transform cameraTransform, PlayerCamera followCamera, Vector3 heroStart, Vector3 cityCentre)
    {
        var go = new GameObject("IntroCutScene", active: false);
        var intro = go.AddComponent<GameIntro>();
        intro.CameraTransform = cameraTransform;
        intro.FollowCamera = followCamera;
        var toCentre = cityCentre - heroStart;
        toCentre.Y = 0f;
        var away = toCentre.LengthSquared() > 1f ? Vector3.Normalize(toCentre) : Vectors.Forward;
        intro.FromEye = heroStart - away * 260f + new Vector3(0f, 180f, 0f);
        intro.FromTarget = cityCentre;
        intro.ToEye = heroStart - away * 7f + new Vector3(0f, 3f, 0f);
        intro.ToTarget = heroStart + new Vector3(0f, 1.2f, 0f);

        var skip = RectTransform.Create("SkipButton", canvas).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(220f, 80f));
        var image = skip.GameObject.AddComponent<Image>();
        image.Color = new Color(0.08f, 0.1f, 0.16f, 0.7f);
        image.Roundness = 0.3f;
        var label = RectTransform.Create("Label", skip).Stretch();
        var text = label.GameObject.AddComponent<Text>();
        text.Content = "<b>SKIP</b>";
        text.FontSize = 34f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        skip.GameObject.AddComponent<Button>().OnClick.AddListener(intro.End);
        skip.GameObject.SetActive(false);
        intro.SkipButton = skip.GameObject;
        return intro;
    }
}

/// <summary>Ends the intro as soon as it starts: for the scene's picture views, which look at the city, not the hero.</summary>
public sealed class SkipIntro : Behaviour
{
    protected override void Start() => GetComponent<PlayerManager>()?.CutSceneEnd();
}
