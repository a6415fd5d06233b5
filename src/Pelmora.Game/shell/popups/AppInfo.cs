using System.Text.Json;
using Pelmora.Engine;

/// <summary>Facts about the application: where its store page is.</summary>
public static class AppInfo
{
    public const string SETTINGS_PATH = "Config/app";
    public const string STORE_PAGE_MEMBER = "storePageUrl";
    public const string DEFAULT_STORE_PAGE = "https://play.google.com/store/apps/details?id=com.ferrowind.pelmora";

    private static string? _storePage = SharedState.Start(() => _storePage, null);

    /// <summary>The store page address: the "storePageUrl" of the app settings, else the built-in one.</summary>
    public static string StorePageUrl => _storePage ??= ReadStorePage();

    /// <summary>Opens the game's store page, where the player can rate it.</summary>
    public static void RateApp() => Application.OpenURL(StorePageUrl);

    /// <summary>Reads the settings again at the next use (tests).</summary>
    public static void Reload() => _storePage = null;

    private static string ReadStorePage()
    {
        var asset = Resources.LoadText(SETTINGS_PATH);
        if (asset == null) return DEFAULT_STORE_PAGE;
        try
        {
            using var doc = JsonDocument.Parse(asset.text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(STORE_PAGE_MEMBER, out var member)
                && member.ValueKind == JsonValueKind.String
                && Uri.TryCreate(member.GetString(), UriKind.Absolute, out var uri)
                && uri.Scheme == Uri.UriSchemeHttps)
                return uri.ToString();
            Log.Warning($"App settings '{SETTINGS_PATH}' have no https '{STORE_PAGE_MEMBER}'; the built-in store page is used.");
        }
        catch (JsonException)
        {
            Log.Warning($"App settings '{SETTINGS_PATH}' are not valid JSON; the built-in store page is used.");
        }
        return DEFAULT_STORE_PAGE;
    }
}
