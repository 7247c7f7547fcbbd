using Engine;

namespace Game.Traffic;

/// <summary>The robot at the wheel of a transformer's car form; it turns back into the robot where the police would get out.</summary>
public class TransformerAutopilot : Autopilot
{
    /// <summary>The robot it released.</summary>
    [NonSerialized] public GameObject? transformer;
}
