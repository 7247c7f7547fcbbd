using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Character;

namespace Game.GlobalComponent;

/// <summary>
/// A zone of the city (a park, the waterfront, a building site) with looping background sounds: they start when the
/// hero comes near, fade between a quiet and a full level, stay quiet near the edge or while a smaller zone inside
/// plays, and stop when he leaves. A sphere zone is its radius around the position; a box zone a trigger box.
/// </summary>
public class AmbientSoundPoint : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public enum ZoneType { Sphere = 0, Box = 1 }

    /// <summary>One loop of the zone.</summary>
    [Serializable]
    public sealed class AmbientPoint
    {
        public string Name = "";
        [NonSerialized] public AudioSource? AudioSource;
        public object? AudioMixer;
        public float CurrentVolume;
        public AudioClip? AmbientSound;
        public float MaxVolume = 1f, MinVolume;
    }

    public const string AmbiantSoundLayerName = "AmbiantSound";
    public const string PointsParetName = "AudioSorses";
    public const float MuteLerpSpeed = 0.5f;
    public const float DetectTimeOut = 0.5f;
    public const float MuteLerpSensitivity = 0.9f;
    public const float SwithOfset = 20f;

    static readonly RuntimeLocal<int> _layer = new(-1);
    static readonly RuntimeLocal<bool> _allGizmos = new(false);
    static readonly WaitForSeconds DetectWait = new(DetectTimeOut);

    /// <summary>The index of the "AmbiantSound" layer, −1 until the first zone starts.</summary>
    public static int ambiantSoundLayer { get => _layer.Value; set => _layer.Value = value; }

    /// <summary>Draw every zone in the editor's view, not only the selected one.</summary>
    public static bool AllGizmos { get => _allGizmos.Value; set => _allGizmos.Value = value; }

    public ZoneType CurrZoneType;
    [NonSerialized] public BoxCollider? BoxTrigger;
    public float SwitchingDistance = 10f;
    public Vector3 BoxRect;
    public GameObject? AmbiantPointPrefab;
    public AmbientPoint[] AmbientPoints = [];
    [NonSerialized] public bool IsPlaing;
    public Color GizmosColor = new(0f, 1f, 1f, 1f);

    [NonSerialized] public Transform? player;
    [NonSerialized] public Transform? pointsParent;
    [NonSerialized] public bool muting;
    [NonSerialized] public AmbientSoundPoint[] ambientSoundPoints = [];
    [NonSerialized] public float currentVolume;
    [NonSerialized] bool _initialised;

    protected override void Start()
    {
        ambiantSoundLayer = Layers.NameToLayer(AmbiantSoundLayerName);
        Invoke(nameof(Init), DetectTimeOut);
        currentVolume = SoundManager.instance.GetSoundValue();
        SoundManager.instance.GameSoundChanged += OnGameSoundChanged;
    }

    void OnGameSoundChanged(float value) => currentVolume = value;

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        player = PlayerManager.Instance?.Player?.Transform;
        pointsParent = Transform.Root.Find(PointsParetName);
        ambientSoundPoints = GetComponentsInChildren<AmbientSoundPoint>();
        GameObject.Layer = ambiantSoundLayer;
        var pool = PoolManager.InstanceOrNull;
        for (int i = 0; i < AmbientPoints.Length; i++)
        {
            var point = AmbientPoints[i];
            if (AmbiantPointPrefab == null) break;
            var copy = pool != null ? pool.GetFromPool(AmbiantPointPrefab, Transform.Position, Quaternion.Identity) : Instantiate(AmbiantPointPrefab, Transform.Position, Quaternion.Identity);
            copy.Transform.SetParent(pointsParent, true);
            copy.Transform.Position = Transform.Position;
            copy.Name = Name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var source = copy.GetComponent<AudioSource>();
            point.AudioSource = source;
            point.CurrentVolume = point.MinVolume;
            if (source == null) continue;
            source.Clip = point.AmbientSound;
            source.Volume = point.MinVolume * currentVolume;
            source.MaxDistance = SwitchingDistance;
        }
        if (CurrZoneType == ZoneType.Box)
        {
            BoxTrigger = GameObject.AddComponent<BoxCollider>();
            BoxTrigger.Size = BoxRect;
            BoxTrigger.IsTrigger = true;
            GameObject.AddComponent<AmbientBoxZone>();
            SwitchingDistance = (BoxRect.X + BoxRect.Y + BoxRect.Z) / 3f;
        }
        StartRoutine(Detect());
    }

    IEnumerator Detect()
    {
        while (true)
        {
            DetectStep();
            yield return DetectWait;
        }
    }

    /// <summary>One pass of the detection: start or stop a sphere's loops, switch a box's trigger, choose the fade.</summary>
    public void DetectStep()
    {
        if (player == null || !player.IsAlive()) player = PlayerManager.Instance?.Player?.Transform;
        if (player == null) return;
        float d = Vector3.Distance(Transform.Position, player.Position);
        if (CurrZoneType == ZoneType.Sphere)
        {
            if (d < SwitchingDistance && !IsPlaing) PlayStopSounds(true);
            else if (d > SwitchingDistance && IsPlaing) PlayStopSounds(false);
        }
        else if (BoxTrigger != null) BoxTrigger.Enabled = d < SwitchingDistance + SwithOfset;
        muting = CheckChildsPoints(d);
    }

    bool CheckChildsPoints(float distance)
    {
        if (player == null) return false;
        if (distance > SwitchingDistance * MuteLerpSensitivity) return true;
        var zones = ambientSoundPoints;
        for (int i = 0; i < zones.Length; i++)
            if (zones[i] != this && zones[i].IsPlaing) return true;
        return false;
    }

    void PlayStopSounds(bool play)
    {
        IsPlaing = play;
        for (int i = 0; i < AmbientPoints.Length; i++)
        {
            var source = AmbientPoints[i].AudioSource;
            if (source == null) continue;
            if (play)
            {
                source.Loop = true;
                source.Play();
            }
            else source.Stop();
        }
    }

    protected override void Update()
    {
        if (IsPlaing) Mute(muting);
    }

    /// <summary>
    /// One fading pass toward the quiet or the full level: every loop moves, and the pass is done (false) only once
    /// each loop's own level has reached its target.
    /// </summary>
    public bool Mute(bool mute)
    {
        float f = Math.Clamp(Time.DeltaTime * MuteLerpSpeed, 0f, 1f);
        bool fading = AmbientPoints.Length == 0;
        for (int i = 0; i < AmbientPoints.Length; i++)
        {
            var p = AmbientPoints[i];
            float target = mute ? p.MinVolume : p.MaxVolume;
            p.CurrentVolume += (target - p.CurrentVolume) * f;
            if (p.AudioSource != null) p.AudioSource.Volume = currentVolume * p.CurrentVolume;
            bool reached = mute ? p.CurrentVolume <= p.MinVolume + 0.001f : p.CurrentVolume >= p.MaxVolume - 0.001f;
            if (!reached) fading = true;
        }
        return fading;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsPlaing) PlayStopSounds(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPlaing) return;
        IsPlaing = false;
        StartRoutine(SoftStop());
    }

    IEnumerator SoftStop()
    {
        while (Mute(true)) yield return null;
        for (int i = 0; i < AmbientPoints.Length; i++) AmbientPoints[i].AudioSource?.Stop();
    }
}

/// <summary>Marks the trigger box of a box sound zone.</summary>
public sealed class AmbientBoxZone : Component { }
