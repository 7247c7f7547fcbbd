using Game.GlobalComponent;

namespace Game.Monetization;

/// <summary>The game's remote switches; the remote configuration fills them in. Until then every switch is off.</summary>
public static class FirebaseRemoteConfiguration
{
    static readonly RuntimeLocal<bool> _newPlacement = new(false);

    /// <summary>Whether closing a mission dialogue asks for an interstitial.</summary>
    public static bool newPlacement { get => _newPlacement.Value; set => _newPlacement.Value = value; }
}
