using Engine;
using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>The scene's per-prop lists of HUD buttons that are hidden while the hero rides a prop.</summary>
public sealed class PlayerControlsSetup : Behaviour
{
    static readonly InstanceSlot<PlayerControlsSetup> _instance = new();

    public static PlayerControlsSetup? instance => _instance.Value;

    /// <summary>One record per prop kind; <c>BtnOnOff</c> lists the HUD objects of that prop.</summary>
    public List<PropButtons> props = new();

    [Serializable]
    public sealed class PropButtons
    {
        public string name = "";
        public List<GameObject> BtnOnOff = new();
    }

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);
}
