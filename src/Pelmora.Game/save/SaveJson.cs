using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Korvane.Save;

/// <summary>
/// The JSON form of every save record, room layout and cloud bundle: public fields by name in
/// declaration order, enumerations as integers, compact text. Reading keeps what the record's
/// constructor set for members the text leaves out, appends to constructed lists and replaces
/// constructed dictionary entries by key.
/// </summary>
public static class SaveJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyFields = true,
        IgnoreReadOnlyProperties = true,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        WriteIndented = false,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        // Keep Korean and other letters readable in the files; markup characters stay escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        MaxDepth = 64,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses a record; false with a short reason for text that is not one.</summary>
    public static bool TryDeserialize<T>(string text, [NotNullWhen(true)] out T? value, out string error) where T : class
    {
        value = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "no JSON text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException ex)
        {
            error = $"not a valid record: {ex.Message}";
            return false;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"not a valid record: {ex.Message}";
            return false;
        }
        if (value == null)
        {
            error = "the JSON text holds no record";
            return false;
        }
        return true;
    }
}
