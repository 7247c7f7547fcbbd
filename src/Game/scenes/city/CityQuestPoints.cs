using System.Numerics;

namespace Game.Scenes.City;

/// <summary>The spots of the built-in quests that the city's layout has to serve (x, z; y where it matters).</summary>
public static class CityQuestPoints
{
    public const float DefaultHeight = 2.31f;

    /// <summary>Every checkpoint of the street races (quests 4 to 8), start and finish included.</summary>
    public static readonly Vector2[] RaceCheckpoints =
    [
        new(-590.88f, -220.31f), new(-586.27f, 22.3f), new(-586.27f, 193.3f), new(-586.27f, 453.6f), new(-587.9f, 708.3f),
        new(-726.1f, 865f), new(-559.3f, 952f), new(-558.9f, 710.7f), new(-390.4f, 632.1f),
        new(-439.4f, -142.5f), new(-442.8f, 194.7f), new(-389.61f, 456.23f),
        new(-588.5f, -154.4f), new(-425.6f, 323.2f), new(-438.4f, -145.2f), new(-348.9f, -145f), new(-348f, -392.4f),
        new(-107.77f, -261.5f), new(-186.6f, -82.4f), new(-188.2f, 455.92f), new(-358.65f, 626.86f), new(-555.4f, 711.3f),
        new(-559f, 264.43f), new(-585.8f, 21f),
        new(-284.3f, 456.23f), new(-286f, 660.9f), new(-287.25f, 836.6f), new(-287.25f, 1038.9f), new(-495.47f, 934.6f),
        new(-460.4f, 840.3f), new(-558.9f, 839f), new(-558.9f, 22.5f), new(-584.61f, -210.38f),
    ];

    /// <summary>The drive-to points of the other quests: they have to be on a street too.</summary>
    public static readonly Vector2[] StreetPoints =
    [
        new(-305f, 77.9f), new(-393.39f, 303.6f), new(-292.76f, -1.62f), new(-292.76f, -26.15f),
    ];

    /// <summary>The springboard runs: drive-to points with their heights, in driving order.</summary>
    public static readonly Vector3[][] JumpRuns =
    [
        [new(498.08f, 2.4f, 18.43f), new(480.34f, 8.04f, 25f), new(468.51f, 8.22f, 28.67f), new(450.42f, 3.68f, 36f)],
        [new(498.23f, 2.4f, 85.63f), new(480.34f, 8.04f, 78.8f), new(468.51f, 8.22f, 74.6f), new(450.42f, 3.68f, 67.7f)],
        [new(191.1f, 2.4f, -131.1f), new(79.9f, 13.17f, -139.51f), new(45.3f, 15.3f, -141.44f), new(-25f, 2.6f, -143.77f)],
    ];

    public static readonly Vector3 HeroStart = new(-376.91f, 1.917877f, 217.26f);
    public static readonly Vector3 Garage = new(-314.58f, 2.39f, -146.92f);
    public static readonly Vector3 ParkedCarA = new(-292.76f, 2.21f, -1.62f);
    public static readonly Vector3 ParkedCarB = new(-292.76f, 2.21f, -26.15f);
    public static readonly Vector3 Winslow = new(-305f, DefaultHeight, 77.9f);
    public static readonly Vector3 WinslowTalk = new(-216.4f, DefaultHeight, -23.1f);
    public static readonly Vector3 WinslowShop = new(-174.29f, DefaultHeight, -80.55f);
    public static readonly Vector3 James = new(-565.03f, DefaultHeight, -221.13f);
    public static readonly Vector3 Vella = new(650.2f, DefaultHeight, 31f);
    public static readonly Vector3 Pedro = new(-393.39f, DefaultHeight, 303.6f);
    public static readonly Vector3 TrashCans = new(432.8f, DefaultHeight, 47.5f);
}
