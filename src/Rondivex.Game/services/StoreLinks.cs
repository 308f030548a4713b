using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Addresses of the app's store page and the maker's page. The store's host and the maker's name are settings.</summary>
public static class StoreLinks
{
    /// <summary>The store's address (scheme and host), e.g. "https://play.example.com".</summary>
    public static string StoreHost = Setting("RONDIVEX_STORE_HOST", "https://store.rondivex.example");

    /// <summary>The app's package identifier, as the store knows the app.</summary>
    public static string PackageId = Setting("RONDIVEX_PACKAGE_ID", "com.rondivex.game");

    /// <summary>The maker's name in the store.</summary>
    public static string DeveloperName = Setting("RONDIVEX_STORE_DEVELOPER", "Rondivex Games");

    public static string AppPage(string packageId) => StoreHost.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(packageId);

    public static string DeveloperPage() => StoreHost.TrimEnd('/') + "/store/apps/developer?id=" + Uri.EscapeDataString(DeveloperName);

    static string Setting(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v;
    }
}
