using Engine;
using Game.GlobalComponent;

namespace Game.GlobalComponent.Training;

/// <summary>The tutorial's manager; only its save-clearing step exists so far.</summary>
public class TrainingManager : Behaviour
{
    public const string CompletedTrainingsArray = "CompletedTrainingsArray";

    public static void ClearCompletedTrainingsInfo() => BaseProfile.ClearArray(CompletedTrainingsArray);
}
