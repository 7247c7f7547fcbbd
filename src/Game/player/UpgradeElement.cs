/*
 * Ties one stat to its row: Start shows the stored level and subscribes to upgrade-point changes,
 * which refresh the button. Upgrade hands the row to UpgradeManager, which spends a point, saves
 * the new level and calls ShowLevel back on the row.
 */
using Engine;
using Engine.UI;

namespace Game.Character.Stats;

/// <summary>
/// One row of the upgrade screen: its button image is opaque while the stat can be raised, and its progress bar
/// shows the stat's level 0..5.
/// </summary>
public sealed class UpgradeElement : Behaviour
{
    public PanelsList panel = PanelsList.none;
    public StatsList stat = StatsList.none;
    public Image? ButtonImage;
    public Slider? progressBar;
    public float ButtonAlpha = 1f;
    public float ProgressValue;

    protected override void Start()
    {
        ShowLevel(StatsManager.GetStat(stat));
        PlayerInfoManager.Instance?.AddOnValueChangedEvent(PlayerInfoType.UpgradePoints, _ => SwitchButton());
        SwitchButton();
    }

    protected override void OnEnable() => SwitchButton();

    internal void ShowLevel(int level)
    {
        ProgressValue = level;
        if (progressBar.IsAlive()) progressBar!.Value = level;
    }

    public bool IsCanRaise
    {
        get
        {
            var manager = UpgradeManager.Instance;
            // Without a manager the points alone decide; with one, the player's level must also
            // suffice.
            return PlayerInfoManager.UpgradePoints > 0 && (manager == null || manager.EnoughLevelForStatUping(this));
        }
    }

    public void SwitchButton()
    {
        // The points callback registered in Start can arrive after this element is destroyed.
        if (!this.IsAlive()) return;
        ButtonAlpha = IsCanRaise ? 1f : 0.3f;
        if (ButtonImage.IsAlive())
        {
            var c = ButtonImage!.Color;
            // Only the alpha changes, so the image keeps its own tint.
            ButtonImage.Color = new Color(c.R, c.G, c.B, ButtonAlpha);
        }
    }

    public void Upgrade()
    {
        UpgradeManager.Instance?.Upgrade(this);
        SwitchButton();
    }

    public void SwitchBackground() => UpgradeManager.Instance?.SwitchBackground(panel);
}
