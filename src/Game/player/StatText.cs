namespace Game.Character.Stats;

/// <summary>A text field (the UI text on its object) showing the value without decimals.</summary>
public class StatText : CharacterStatDisplay
{
    public string Text = "";
    [NonSerialized] float _shown = float.NaN;

    public override void UpdateDisplayValue()
    {
        // Texts are rebuilt only when the shown number changes.
        if (current == _shown) return;
        _shown = current;
        Text = current.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        if (GetComponent<Engine.UI.Text>() is { } label) label.Content = Text;
    }

    public override void OnChanged(float amount) { }
}
