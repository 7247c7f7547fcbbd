using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Sound;

/// <summary>
/// The city's sound and quality: the music player, the ambient zones from the plan's areas (parks with a fountain
/// inside, the waterfront, the building site, busy junctions), the car radio with its panel, the quality manager and
/// the game manager.
/// </summary>
public static class CitySound
{
    public const string ZonesName = "AmbientZones";
    public const string SoundObjectName = "AmbientSoundObject";
    public const float FountainRadius = 18f;
    public const float PortRadius = 60f;
    public const float WaterfrontRadius = 40f;
    public const float WaterfrontSpacing = 110f;
    public const float BuildingSiteRadius = 45f;
    public const float JunctionRadius = 30f;
    /// <summary>One four-way junction in this many carries a traffic zone.</summary>
    public const int JunctionEvery = 3;
    public const float ParkZoneHeight = 30f;

    public static void Place(CityPlan plan, RectTransform hud, Camera gameplayCamera)
    {
        MusicPlayer.Ensure();
        Zones(plan);
        Radio(hud);
        var quality = new GameObject("QualityManager", active: false).AddComponent<QualityManager>();
        quality.playerCamera = gameplayCamera;
        quality.GameObject.SetActive(true);
        new GameObject("GameManager").AddComponent<GameManager>();
    }

    /// <summary>Only the hero and the people on the street reach a zone's trigger box.</summary>
    public static void ZoneLayers()
    {
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(Layers.AmbiantSound, layer, layer != Layers.Character);
    }

    /// <summary>The zones of the plan under one root, with the root's "AudioSorses" holding their sound objects.</summary>
    public static GameObject Zones(CityPlan plan)
    {
        ZoneLayers();
        var lib = SoundLibrary.Current;
        var root = new GameObject(ZonesName);
        new GameObject(AmbientSoundPoint.PointsParetName).Transform.SetParent(root.Transform, false);
        var template = SoundObject();

        foreach (var park in plan.Parks)
        {
            var centre = new Vector3(park.Rect.Center.X, CityPlan.GroundHeight, park.Rect.Center.Y);
            var zone = Zone(root.Transform, "Park " + park.Name, centre, template, AmbientSoundPoint.ZoneType.Box, 0f, (lib.Park, 1f, 0.3f));
            zone.BoxRect = new Vector3(park.Rect.Width, ParkZoneHeight, park.Rect.Depth);
            // A smaller zone inside: while it plays the park goes quiet around it.
            Zone(zone.Transform, "Fountain " + park.Name, centre, template, AmbientSoundPoint.ZoneType.Sphere, FountainRadius, (lib.Fountain, 0.9f, 0.2f), (lib.Park, 0.4f, 0.1f));
        }
        foreach (var port in plan.PlacesOf(PlaceKind.Port))
            Zone(root.Transform, "Waterfront " + port.Name, port.Position, template, AmbientSoundPoint.ZoneType.Sphere, PortRadius, (lib.Waterfront, 1f, 0.3f), (lib.BuildingSite, 0.15f, 0f));
        int along = 0;
        foreach (var water in plan.WaterAreas)
        {
            float length = MathF.Max(water.Rect.Width, water.Rect.Depth);
            if (length < WaterfrontSpacing) continue;
            var centre = new Vector3(water.Rect.Center.X, CityPlan.GroundHeight, water.Rect.Center.Y);
            Zone(root.Transform, "Channel " + along++, centre, template, AmbientSoundPoint.ZoneType.Sphere, WaterfrontRadius, (lib.Waterfront, 0.8f, 0.25f), (lib.Junction, 0.2f, 0.05f));
        }
        foreach (var b in plan.Buildings)
        {
            if (b.Kind != BuildingKind.Warehouse) continue;
            var centre = new Vector3(b.Footprint.Center.X, CityPlan.GroundHeight, b.Footprint.Center.Y);
            Zone(root.Transform, "Building site", centre, template, AmbientSoundPoint.ZoneType.Sphere, BuildingSiteRadius, (lib.BuildingSite, 1f, 0.3f), (lib.Junction, 0.3f, 0.1f));
        }
        int n = 0;
        foreach (var j in plan.Intersections)
        {
            if (j.ArmCount < 4 || n++ % JunctionEvery != 0) continue;
            var centre = new Vector3(j.Position.X, CityPlan.GroundHeight, j.Position.Y);
            Zone(root.Transform, "Junction " + n, centre, template, AmbientSoundPoint.ZoneType.Sphere, JunctionRadius, (lib.Junction, 1f, 0.35f), (lib.BuildingSite, 0.1f, 0f));
        }
        return root;
    }

    /// <summary>The pooled object a zone plays one loop on: partly placed in the world, fading out linearly.</summary>
    public static GameObject SoundObject()
    {
        var go = new GameObject(SoundObjectName, active: false);
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 0.3f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.Loop = true;
        return go;
    }

    static AmbientSoundPoint Zone(Transform parent, string name, Vector3 position, GameObject template, AmbientSoundPoint.ZoneType type, float radius,
        params (AudioClip Clip, float Max, float Min)[] loops)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var zone = go.AddComponent<AmbientSoundPoint>();
        zone.CurrZoneType = type;
        zone.SwitchingDistance = radius;
        zone.AmbiantPointPrefab = template;
        zone.AmbientPoints = new AmbientSoundPoint.AmbientPoint[loops.Length];
        for (int i = 0; i < loops.Length; i++)
            zone.AmbientPoints[i] = new AmbientSoundPoint.AmbientPoint { Name = loops[i].Clip.Name, AmbientSound = loops[i].Clip, MaxVolume = loops[i].Max, MinVolume = loops[i].Min };
        return zone;
    }

    public const string RadioPanelName = "RadioPanel";

    static void StationButton(RectTransform panel, ControlButtonManager axis, string name, string label, float value, float x)
    {
        // The HUD's round buttons, small and faint so the panel stays a read-out first.
        var rt = Hud.ControlsHud.Round(panel, name, new Color(1f, 1f, 1f, 0.18f), new Vector2(76, 76), new Vector2(0f, 0.5f), new Vector2(x, 0));
        Hud.ControlsHud.Caption(rt, label, 44);
        rt.GameObject.AddComponent<ButtonOnDown>().OnDownEvents.AddListener(() => axis.SetAxis(value));
        rt.GameObject.AddComponent<ButtonOnUp>().OnUpEvents.AddListener(() => axis.SetAxis(0f));
    }

    /// <summary>The car radio and its panel at the top of the HUD: the station's logo and name, hidden until it plays.</summary>
    public static RadioManager Radio(RectTransform hud)
    {
        var go = new GameObject("Radio", active: false);
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        var level = go.AddComponent<BaseSoundController>();
        level.IsInGameSound = true;
        level.IsMusicPlayer = true;
        var radio = go.AddComponent<RadioManager>();
        radio.audioSource = source;

        var panel = RectTransform.Create(RadioPanelName, hud).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(720, 110));
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.06f, 0.1f, 0.6f);
        back.Roundness = 0.3f;
        back.RaycastTarget = false;
        var logo = RectTransform.Create("Logo", panel).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(96, 96));
        var logoImage = logo.GameObject.AddComponent<Image>();
        logoImage.RaycastTarget = false;
        var name = RectTransform.Create("Name", panel).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(380, 80));
        var text = name.GameObject.AddComponent<Text>();
        text.FontSize = 38f;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Color.White;
        // The panel's own buttons write the "Radio" axis while held, as the keys do; the station moves on release.
        var axis = panel.GameObject.AddComponent<ControlButtonManager>();
        axis.AxisName = RadioManager.RadioAxis;
        StationButton(panel, axis, "Previous", "<", -1f, 50f);
        StationButton(panel, axis, "Next", ">", 1f, 680f);
        panel.GameObject.SetActive(false);
        radio.RadioPanel = panel.GameObject;
        radio.RadioLogoImage = logoImage;
        radio.RadioNameText = text;
        foreach (var s in SoundLibrary.Current.Stations)
            radio.Stations.Add(new RadioManager.RadioStation { Name = s.Name, LogoSprite = s.Logo, AudioClips = s.Clips });
        go.SetActive(true);
        return radio;
    }
}

/// <summary>The application's one music player with the game's tracks; the first scene that holds it makes it.</summary>
public static class MusicPlayer
{
    public const string ObjectName = "BackgroundMusic";

    public static BackgroundMusic Ensure()
    {
        if (BackgroundMusic.Instance is { } existing && existing.IsAlive()) return existing;
        var lib = SoundLibrary.Current;
        var go = new GameObject(ObjectName, active: false);
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        var music = go.AddComponent<BackgroundMusic>();
        music.Clips = lib.MenuTracks;
        music.gameplayBGSound = lib.Gameplay;
        music.TimeQuestClip = lib.TimeQuest;
        music.LevelComplete = lib.LevelComplete;
        music.LevelFail = lib.LevelFail;
        go.SetActive(true);
        return music;
    }
}
