using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Scenes.City;
using Game.UI;

namespace Game.Scenes.Vehicles;

/// <summary>What the vehicles add to the city scene: the parked cars, the garage and the HUD's warning banner.</summary>
public static class VehiclesInCity
{
    public const float BannerWidth = 900f, BannerHeight = 90f, BannerTop = 170f;

    public static void Build(CityPlan plan, Vector3 heroStart, Transform props, Transform hero, RectTransform hud)
    {
        CityCars.Place(plan, props);
        CityCars.PlaceGarage(plan, hero);
        LightVehicles.Place(plan, heroStart, props);
        DangerBanner(hud);
    }

    /// <summary>A red banner across the top of the HUD, hidden until a warning shows.</summary>
    public static DangerIndicator DangerBanner(RectTransform hud)
    {
        var rt = RectTransform.Create("DangerIndicator", hud).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, BannerTop), new Vector2(BannerWidth, BannerHeight));
        var indicator = rt.GameObject.AddComponent<DangerIndicator>();
        var banner = RectTransform.Create("Banner", rt).Stretch();
        banner.GameObject.AddComponent<Image>().Color = new Color(0.55f, 0.02f, 0.02f, 0.8f);
        var text = RectTransform.Create("Message", banner).Stretch().GameObject.AddComponent<Text>();
        text.FontSize = 46f;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        indicator.Panel = banner.GameObject;
        indicator.Text = text;
        // A pulse that never hides the words.
        indicator.MaxAlpha = 0.85f;
        indicator.MinAlpha = 0.35f;
        banner.GameObject.SetActive(false);
        return indicator;
    }
}
