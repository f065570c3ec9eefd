using System.Reflection;

namespace MeadowHop.Game.Menus;

/// <summary>
/// The web pages the main menu opens: the sites are settings of the build (MeadowHopStoreAddress,
/// MeadowHopSiteAddress, MeadowHopPrivacyAddress in Directory.Build.props), the paths are the game's own.
/// </summary>
internal static class Links
{
    /// <summary>The studio's name as the app store knows it.</summary>
    public const string Studio = "Tarnwick";

    public static readonly string StoreHost = Built("MeadowHop.StoreAddress").TrimEnd('/');
    public static readonly string StudioSite = Built("MeadowHop.SiteAddress").TrimEnd('/') + "/";

    public static readonly string OtherGames = StoreHost + "/store/apps/developer?id=" + Uri.EscapeDataString(Studio);
    public static readonly string PrivacyPolicy = Built("MeadowHop.PrivacyAddress").TrimEnd('/') + "/en/privacy-policy/";

    // A build without the setting opens nothing rather than a made-up address (OpenUrl refuses the empty one).
    private static string Built(string key)
    {
        foreach (var a in typeof(Links).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value ?? "";
        return "";
    }
}
