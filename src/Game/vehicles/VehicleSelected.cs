/*
 * Seeds a preference key when enabled and rewrites the same key when disabled, separately for each
 * vehicleCategory.
 */
using Engine;

namespace Game.Vehicle;

/// <summary>Writes the selection marker "VehicleSelected" + category into the preference store.</summary>
public class VehicleSelected : Behaviour
{
    public const string KeyPrefix = "VehicleSelected";

    public string vehicleCategory = "";
    public string selected = "selected";

    string Key => KeyPrefix + vehicleCategory;

    protected override void OnEnable()
    {
        if (!Prefs.HasKey(Key)) Prefs.SetString(Key, selected);
    }

    protected override void OnDisable()
    {
        // A key deleted in the meantime stays deleted.
        if (Prefs.HasKey(Key)) Prefs.SetString(Key, selected);
    }
}
