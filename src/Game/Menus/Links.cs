namespace MeadowHop.Game.Menus;

/// <summary>The web pages the main menu opens; addresses of the build, under a reserved domain until real ones exist.</summary>
internal static class Links
{
    /// <summary>The studio's name as the app store knows it.</summary>
    public const string Studio = "Tarnwick";

    public const string StoreHost = "https://store.example";
    public const string StudioSite = "https://tarnwick.example/";

    public static readonly string OtherGames = StoreHost + "/store/apps/developer?id=" + Uri.EscapeDataString(Studio);
    public static readonly string PrivacyPolicy = StudioSite + "en/privacy-policy/";
}
