/*
 * Finds the key text for the save files. A non-empty environment variable wins; otherwise the key
 * is the string member of a JSON text loaded from the content folder. When neither gives a key,
 * one error naming the reason is logged and the result is null, so a caller has to handle having
 * no key.
 */
using System.Text.Json;
using Pelmora.Engine;

namespace Ferrowind;

/// <summary>
/// Save settings shipped with the game ("Config/save" in the content folder). The environment
/// variable PELMORA_SAVE_KEY replaces the key. The key itself never reaches the log.
/// </summary>
public static class SaveSettings
{
    public const string ResourcePath = "Config/save";
    public const string KeyEnvironmentVariable = "PELMORA_SAVE_KEY";
    public const string KeyMember = "encryptionKey";

    public static string? LoadEncryptionKey()
    {
        var env = Environment.GetEnvironmentVariable(KeyEnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return env;

        var asset = Resources.LoadText(ResourcePath);
        if (asset == null)
        {
            Log.Error($"Save settings '{ResourcePath}' are missing: save files can be neither read nor written.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(asset.text);
            // The root's kind is tested first because TryGetProperty throws
            // InvalidOperationException on an array or a plain value, which the catch below does
            // not take.
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(KeyMember, out var member)
                && member.ValueKind == JsonValueKind.String
                && !string.IsNullOrEmpty(member.GetString()))
                return member.GetString();
            Log.Error($"Save settings '{ResourcePath}' have no '{KeyMember}' text: save files can be neither read nor written.");
        }
        catch (JsonException)
        {
            Log.Error($"Save settings '{ResourcePath}' are not valid JSON: save files can be neither read nor written.");
        }
        return null;
    }
}
