namespace Game.Scenes.Menu;

/// <summary>The web and store addresses the splash and the menu open.</summary>
public static class GameLinks
{
    public const string PrivacyPolicy = "https://herocity.example/privacy";
    public const string DeveloperPage = "https://herocity.example/games";
    /// <summary>The store's app-details address; the application's identifier follows it.</summary>
    public const string StoreDetails = "https://herocity.example/store/details?id=";
    public const string ApplicationId = "herocity";
    public static readonly string[] OtherApps =
    [
        "https://herocity.example/store/details?id=quorvint",
        "https://herocity.example/store/details?id=lendrop",
        "https://herocity.example/store/details?id=morvenglade",
        "https://herocity.example/store/details?id=skyrail",
    ];
}
