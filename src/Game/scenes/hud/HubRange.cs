using Engine;
using Game.Character;
using Game.UI;

namespace Game.Scenes.Hud;

/// <summary>
/// Starts for looking at the HUD hub's screens: "GameTreasure" puts a treasure box at the hero's feet, opens it as
/// its advert would, multiplies the prize once, claims it, and then shows the out-of-ammunition offer; "GameWin" and
/// "GameLose" end the level won with two stars or lost.
/// </summary>
public sealed class HubRange : Behaviour
{
    public const string TreasureScene = "GameTreasure", WinScene = "GameWin", LoseScene = "GameLose";
    public const int TreasureIndex = 57, WinIndex = 58, LoseIndex = 59;
    public const int WinStars = 2;
    /// <summary>Frames after the load at which each step runs: the same pictures at any frame rate.</summary>
    public const int SetUpFrame = 30, OpenFrame = 150, MultiplyFrame = 180, ClaimFrame = 260, OutOfAmmoFrame = 320;

    public enum Show { Treasure, Win, Lose }

    public Show Mode;
    [NonSerialized] int _frames;

    public static Catalogue.Builder Register(Catalogue.Builder catalogue, Func<Action, Action<Scene>> city) => catalogue
        .Scene(TreasureScene, TreasureIndex, city(() => Place(Show.Treasure)))
        .Scene(WinScene, WinIndex, city(() => Place(Show.Win)))
        .Scene(LoseScene, LoseIndex, city(() => Place(Show.Lose)));

    static void Place(Show mode) => new GameObject("HubRange").AddComponent<HubRange>().Mode = mode;

    protected override void Update()
    {
        var hero = PlayerManager.Instance?.Player;
        var ui = UIGame.Instance;
        if (hero == null || ui == null) return;
        _frames++;
        if (_frames == SetUpFrame)
        {
            var t = hero.Transform;
            if (Mode == Show.Treasure) TreasureBox.Create(t.Position + t.Forward * 1.2f, t.Rotation);
            else if (Mode == Show.Win) ui.Complete(true, WinStars);
            else ui.Loose();
        }
        if (Mode != Show.Treasure) return;
        if (_frames == OpenFrame) ui.ShowTreasurePanel();
        if (_frames == MultiplyFrame) ui.GiveMultipleReward();
        if (_frames == ClaimFrame) ui.ClaimTreasure();
        if (_frames == OutOfAmmoFrame) UIGame.BulletsUIActive();
    }
}
