using Engine;
using Engine.Rendering;
using Game.Cameras;

namespace Game.GlobalComponent;

/// <summary>The game-wide switches; at its start it turns vertical sync off.</summary>
public class GameManager : Behaviour
{
    static readonly RuntimeLocal<bool> _transformersGame = new(false);
    static readonly InstanceSlot<GameManager> _instance = new();

    public bool ShowDebugs;
    public ControlsType[] TransformationTypes = [];

    /// <summary>
    /// In a transformers game robot NPCs drop energy and nobody drops money. Kept per runtime rather than on the
    /// scene's manager, so NPCs built without one (tests, demo scenes) still read it.
    /// </summary>
    public static bool IsTransformersGame { get => _transformersGame.Value; set => _transformersGame.Value = value; }

    /// <summary>The stored manager, else the first one in the scene.</summary>
    public static GameManager? Instance => _instance.ValueOrFound();

    protected override void Awake()
    {
        if (!_instance.Value.IsAlive()) _instance.Set(this);
    }

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void Start() => QualitySettings.VSyncCount = 0;
}
