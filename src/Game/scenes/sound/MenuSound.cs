using System.Numerics;
using Engine;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.Menu;
using Game.UI;

namespace Game.Scenes.Sound;

/// <summary>
/// What the menu adds for sound and quality: the music player, the quality control on the main panel, and the
/// first launch's detour to the benchmark screen.
/// </summary>
public static class MenuSound
{
    public const string QualityName = "Quality";

    public static void Place(RectTransform mainPanel, MenuPanelManager menu)
    {
        MusicPlayer.Ensure();

        var row = RectTransform.Create(QualityName, mainPanel).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(330, 400), new Vector2(480, 150));
        MenuLook.LabelAt("Header", row, "QUALITY", 34, new Vector2(0, -45), new Vector2(480, 50), MenuLook.Dim, bold: true);
        var values = row.GameObject.AddComponent<QualityValues>();
        values.ApplyNow = true;
        values.text = MenuLook.LabelAt("Value", row, "", 44, new Vector2(0, 25), new Vector2(260, 70), MenuLook.Ink, bold: true);
        MenuLook.ButtonAt("Previous", row, "<", new Vector2(-190, 25), new Vector2(80, 70), MenuLook.Quiet, values.PreviousQuality);
        MenuLook.ButtonAt("Next", row, ">", new Vector2(190, 25), new Vector2(80, 70), MenuLook.Quiet, values.NextQuality);

        var detour = new GameObject("PerformanceDetectingManager", active: false);
        detour.AddComponent<LoadSceneController>().SceneToLoad = Constants.Scenes.Benchmark;
        detour.AddComponent<PerformanceDetectingManager>().MenuPanelManager = menu;
        detour.SetActive(true);
    }
}
