using System.Text.Json;
using Pelmora.Engine;

/// <summary>Facts about the application: where its store page and its terms of service are.</summary>
public static class AppInfo
{
    public const string SETTINGS_PATH = "Config/app";
    public const string STORE_PAGE_MEMBER = "storePageUrl";
    public const string DEFAULT_STORE_PAGE = "https://play.google.com/store/apps/details?id=com.ferrowind.pelmora";

    public const string TERMS_MEMBER = "termsOfServiceUrl";
    public const string DEFAULT_TERMS = "https://www.ferrowind.com/pelmora/terms";

    private static string? _storePage = SharedState.Start(() => _storePage, null);
    private static string? _terms = SharedState.Start(() => _terms, null);

    /// <summary>The store page address: the "storePageUrl" of the app settings, else the built-in one.</summary>
    public static string StorePageUrl => _storePage ??= ReadHttps(STORE_PAGE_MEMBER, DEFAULT_STORE_PAGE);

    /// <summary>The terms-of-service page: the "termsOfServiceUrl" of the app settings, else the built-in one.</summary>
    public static string TermsOfServiceUrl => _terms ??= ReadHttps(TERMS_MEMBER, DEFAULT_TERMS);

    /// <summary>Opens the game's store page, where the player can rate it.</summary>
    public static void RateApp() => Application.OpenURL(StorePageUrl);

    /// <summary>Reads the settings again at the next use (tests).</summary>
    public static void Reload()
    {
        _storePage = null;
        _terms = null;
    }

    // Only an https address is taken from the file; anything else falls back to the built-in one.
    private static string ReadHttps(string memberName, string fallback)
    {
        var asset = Resources.LoadText(SETTINGS_PATH);
        if (asset == null) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(asset.text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(memberName, out var member)
                && member.ValueKind == JsonValueKind.String
                && Uri.TryCreate(member.GetString(), UriKind.Absolute, out var uri)
                && uri.Scheme == Uri.UriSchemeHttps)
                return uri.ToString();
            Log.Warning($"App settings '{SETTINGS_PATH}' have no https '{memberName}'; the built-in address is used.");
        }
        catch (JsonException)
        {
            Log.Warning($"App settings '{SETTINGS_PATH}' are not valid JSON; the built-in address is used.");
        }
        return fallback;
    }
}
