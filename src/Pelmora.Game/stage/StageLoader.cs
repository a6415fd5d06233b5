/*
 * Converts between the JSON text of a stage and a StageData record. The file, resource and
 * TextAsset readers each fetch text, hand it to TryReadText, which fills a record key by key, and
 * then let Meaningful refuse impossible values. The helpers for numbers, layers and block lists
 * report failure as false or as a message fragment, which TryReadText wraps with the stage's name.
 * Writing runs from TrySaveFile through ToJson to AtomicFile. The class holds no state besides its
 * two option objects, so calls need no particular order.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Reads and writes stage files. The reader takes keys in any order, skips keys it does not know and
/// leaves missing ones at their defaults. Text is only parsed; a stage read from a file or a resource is
/// also refused when it holds values no stage can mean (<see cref="StageCheck.ValueProblem"/>). The
/// board itself is checked by <see cref="StageCheck"/>.
/// The Try forms report what went wrong; the plain forms log it and return null.
/// </summary>
public static class StageLoader
{
    /// <summary>
    /// A stage nests three levels deep (root object, buildItems array, block object), so 16 leaves
    /// room for unknown keys. Deeper text makes Parse throw a JsonException, which TryReadText
    /// turns into an error message.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = false,
        // Keys and texts stay readable in the file (Korean included); nothing here ends up in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Largest stage file read; the largest real stage is a few kilobytes.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    // --- reading -----------------------------------------------------------------------------

    public static StageData? ReadFile(string filePath) =>
        TryReadFile(filePath, out var data, out var error) ? data : Fail(error);

    public static StageData? ReadFileFromResoureceFolder(string filePath) =>
        TryReadFileFromResoureceFolder(filePath, out var data, out var error) ? data : Fail(error);

    public static StageData? ReadFile(TextAsset? textAsset) =>
        TryReadFile(textAsset, out var data, out var error) ? data : Fail(error);

    /// <summary>
    /// Typed as StageData? although it returns null, so the plain forms can use it as the other
    /// branch of their conditional expression.
    /// </summary>
    private static StageData? Fail(string error)
    {
        Log.Error(error);
        return null;
    }

    public static bool TryReadFile(string filePath, [NotNullWhen(true)] out StageData? stageData, out string error)
    {
        stageData = null;
        if (!BoundedFile.TryReadText(filePath, MAX_FILE_BYTES, out var text, out var problem))
        {
            error = $"Stage '{filePath}' could not be read: {problem}.";
            return false;
        }
        // Arguments are evaluated left to right: TryReadText has filled stageData and error before
        // Meaningful receives references to those same two variables.
        return Meaningful(TryReadText(text, filePath, out stageData, out error), ref stageData, ref error);
    }

    public static bool TryReadFileFromResoureceFolder(string filePath, [NotNullWhen(true)] out StageData? stageData, out string error)
    {
        // An unknown path and a load that yields null end in the same "not found" message.
        var asset = Resources.HasText(filePath) ? Resources.LoadText(filePath) : null;
        if (asset == null)
        {
            stageData = null;
            error = $"Stage '{filePath}' was not found among the game's resources.";
            return false;
        }
        return Meaningful(TryReadText(asset.text, filePath, out stageData, out error), ref stageData, ref error);
    }

    public static bool TryReadFile(TextAsset? textAsset, [NotNullWhen(true)] out StageData? stageData, out string error)
    {
        if (textAsset == null)
        {
            stageData = null;
            error = "No stage was given (the stage resource is missing).";
            return false;
        }
        // This name becomes the record's source, which DisplayName prefers over the key in later
        // messages.
        var name = string.IsNullOrEmpty(textAsset.path) ? textAsset.name : textAsset.path;
        return Meaningful(TryReadText(textAsset.text, name, out stageData, out error), ref stageData, ref error);
    }

    /// <summary>
    /// Second half of a read. When parsing failed it leaves the parser's error as it is; when a
    /// value is refused it replaces the error and clears the record, so a false result comes with
    /// null. For example, the text {} parses, but its successTime stays 0 and is refused here as
    /// not above zero. Callers that use TryReadText directly do not get this check.
    /// </summary>
    private static bool Meaningful(bool read, [NotNullWhen(true)] ref StageData? stageData, ref string error)
    {
        if (!read || stageData == null) return false;
        var problem = StageCheck.ValueProblem(stageData);
        if (problem == null) return true;
        // The message reads DisplayName, so it must be built before the record is dropped.
        error = $"Stage '{stageData.DisplayName}' cannot be played: {problem}.";
        stageData = null;
        return false;
    }

    /// <summary>Parses stage text; <paramref name="sourceName"/> names the stage in messages.</summary>
    public static bool TryReadText(string? text, string sourceName, [NotNullWhen(true)] out StageData? stageData, out string error)
    {
        stageData = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"Stage '{sourceName}' is empty.";
            return false;
        }
        JsonDocument doc;
        try
        {
            // The JSON parser rejects a leading byte order mark, so it is trimmed first. Text made
            // up of nothing but that mark passes the blank check above and is reported here as
            // invalid JSON.
            doc = JsonDocument.Parse(text.AsMemory().TrimStart('\uFEFF'), ReadOptions);
        }
        catch (JsonException ex)
        {
            error = $"Stage '{sourceName}' is not a stage file (not valid JSON: {ex.Message}).";
            return false;
        }
        // Elements are valid only until the document is disposed, so strings, numbers and decoded
        // layers are taken out inside this block.
        using (doc)
        {
            // EnumerateObject throws on anything but an object, so a root such as [] or 5 has to
            // be turned away first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"Stage '{sourceName}' is not a stage file (expected a JSON object, found {Describe(doc.RootElement.ValueKind)}).";
                return false;
            }
            // Filled in a local and handed out after the last key, so a failure halfway leaves
            // stageData null.
            var data = new StageData { source = sourceName };
            // Names match case-sensitively. A repeated key is visited again and the later value
            // wins, except that a later null for a number or list leaves the earlier value in
            // place.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                // The key and the three layers pass through because null is a value they can hold.
                // A null width, by contrast, stays 0, which StageCheck later reports as not
                // positive.
                if (v.ValueKind == JsonValueKind.Null && p.Name is not ("key" or "objectTiles" or "groundTiles" or "hintTiles"))
                    continue; // null for a number or list reads as missing
                string? problem = null;
                switch (p.Name)
                {
                    case "key":
                        if (v.ValueKind == JsonValueKind.String) data.key = v.GetString();
                        else if (v.ValueKind == JsonValueKind.Null) data.key = null;
                        else problem = "\"key\" is not a text";
                        break;
                    case "successTime":
                        if (!TryFloat(v, out data.successTime)) problem = "\"successTime\" is not a finite number";
                        break;
                    case "width":
                        if (!TryInt(v, out data.width)) problem = "\"width\" is not a whole number";
                        break;
                    case "height":
                        if (!TryInt(v, out data.height)) problem = "\"height\" is not a whole number";
                        break;
                    case "zombieType":
                        // The cast accepts any code that fits a byte, whether or not the enum
                        // names it.
                        if (TryByte(v, out var z)) data.zombieType = (CharacterModel.ZombieType)z;
                        else problem = "\"zombieType\" is not a code from 0 to 255";
                        break;
                    case "buildItems":
                        problem = ReadBuildItems(v, data.buildItems);
                        break;
                    case "objectTiles":
                        problem = ReadLayer(v, "objectTiles", out data.objectTiles);
                        break;
                    case "groundTiles":
                        problem = ReadLayer(v, "groundTiles", out data.groundTiles);
                        break;
                    case "hintTiles":
                        problem = ReadLayer(v, "hintTiles", out data.hintTiles);
                        break;
                }
                if (problem != null)
                {
                    error = $"Stage '{sourceName}' is not a stage file: {problem}.";
                    return false;
                }
            }
            stageData = data;
            error = "";
            return true;
        }
    }

    /// <summary>
    /// Fills the given list in place and returns null on success, else a fragment for the caller's
    /// message. Block numbers in messages count from 1, as in StageCheck.ValueProblem.
    /// </summary>
    private static string? ReadBuildItems(JsonElement v, List<BuildItem> list)
    {
        if (v.ValueKind != JsonValueKind.Array) return "\"buildItems\" is not a list";
        // Clearing first means a repeated "buildItems" key replaces the earlier list instead of
        // adding to it.
        list.Clear();
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // A null entry, or one with missing fields, keeps the defaults: a Wall with count 0.
            // It is still added, so later blocks keep their positions.
            var item = new BuildItem();
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Null) continue;
                    if (p.Name == "itemType")
                    {
                        if (!TryByte(p.Value, out var b)) return $"\"itemType\" of block {i + 1} is not a code from 0 to 255";
                        item.itemType = (BuildItem.ItemType)b;
                    }
                    else if (p.Name == "numberOfBuildable")
                    {
                        // Negative counts pass here; ValueProblem refuses them afterwards.
                        if (!TryInt(p.Value, out item.numberOfBuildable)) return $"\"numberOfBuildable\" of block {i + 1} is not a whole number";
                    }
                }
            }
            else if (e.ValueKind != JsonValueKind.Null)
            {
                return $"block {i + 1} of \"buildItems\" is not an object";
            }
            list.Add(item);
            i++;
        }
        return null;
    }

    private static string? ReadLayer(JsonElement v, string name, out byte[]? bytes)
    {
        bytes = null;
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) return $"\"{name}\" is not a Base64 text";
        var s = v.GetString()!;
        // Four Base64 characters carry three bytes, rounded up here. A 5 x 6 layer has 30 bytes in
        // 40 characters: (120 + 3) / 4 = 30, an exact fit. With 31 bytes in 44 characters the
        // buffer is 33.
        var buffer = new byte[(s.Length * 3 + 3) / 4];
        if (!Convert.TryFromBase64String(s, buffer, out var written)) return $"\"{name}\" is not valid Base64";
        // Padding or white space leaves the buffer too long. It is cut to the bytes written
        // because StageCheck compares the layer's length with width x height.
        bytes = written == buffer.Length ? buffer : buffer.AsSpan(0, written).ToArray();
        return null;
    }

    private static bool TryFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        // Parsing the raw text straight to float avoids rounding twice through double, and the
        // invariant culture keeps the point as decimal separator. A number too large, such as
        // 1e39, parses to infinity, hence the finite check.
        return float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
    }

    /// <summary>
    /// Whole numbers in decimal or exponent form take the second route through double. There 5.5
    /// fails the Floor test and 3e9 fails the range test, which must precede the cast because an
    /// out-of-range double has no defined int value.
    /// </summary>
    private static bool TryInt(JsonElement v, out int i)
    {
        i = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out i)) return true;
        // 5.0 and 5e0 mean 5 too.
        if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            i = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The range is tested before narrowing; otherwise 300 would wrap to 44 and pass as another
    /// code.
    /// </summary>
    private static bool TryByte(JsonElement v, out byte b)
    {
        b = 0;
        if (!TryInt(v, out var i) || i < 0 || i > 255) return false;
        b = (byte)i;
        return true;
    }

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => k.ToString(),
    };

    // --- writing -----------------------------------------------------------------------------

    /// <summary>Writes the record to a file, replacing it (map editor only). Failure is logged.</summary>
    public static void SaveFile(string filePath, StageData stageData)
    {
        if (!TrySaveFile(filePath, stageData, out var error)) Log.Error(error);
    }

    public static bool TrySaveFile(string filePath, StageData stageData, out string error)
    {
        // Tested before ToJson, where FloatText would throw. That exception is an
        // ArgumentException, so the catch below would report it as a failed write rather than a
        // bad time limit.
        if (!float.IsFinite(stageData.successTime))
        {
            error = $"Stage '{filePath}' was not written: its time limit {stageData.successTime} is not a number.";
            return false;
        }
        try
        {
            // The text is complete before the write begins. Exceptions outside the listed kinds
            // reach the caller.
            AtomicFile.WriteAllText(filePath, ToJson(stageData));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Stage '{filePath}' could not be written: {ex.Message}";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The stage file text: one line, keys in field order, layers as Base64.</summary>
    public static string ToJson(StageData stageData)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes its last bytes into the buffer, so the text is read after
        // this block.
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            if (stageData.key == null) w.WriteNull("key");
            else w.WriteString("key", stageData.key);
            w.WritePropertyName("successTime");
            // WriteNumber would drop the decimal point of a whole value, so FloatText's result
            // goes in raw.
            w.WriteRawValue(FloatText(stageData.successTime), skipInputValidation: true);
            w.WriteNumber("width", stageData.width);
            w.WriteNumber("height", stageData.height);
            w.WriteStartArray("buildItems");
            // A null list is written as [], and a null item as code 0 with count 0, matching how
            // the reader treats a null entry.
            foreach (var item in stageData.buildItems ?? new List<BuildItem>())
            {
                w.WriteStartObject();
                w.WriteNumber("itemType", (byte)(item?.itemType ?? 0));
                w.WriteNumber("numberOfBuildable", item?.numberOfBuildable ?? 0);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("zombieType", (byte)stageData.zombieType);
            WriteLayer(w, "objectTiles", stageData.objectTiles);
            WriteLayer(w, "groundTiles", stageData.groundTiles);
            WriteLayer(w, "hintTiles", stageData.hintTiles);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// An absent layer is written as an explicit null, which ReadLayer turns back into a null
    /// array.
    /// </summary>
    private static void WriteLayer(Utf8JsonWriter w, string name, byte[]? bytes)
    {
        if (bytes == null) w.WriteNull(name);
        else w.WriteBase64String(name, bytes);
    }

    /// <summary>
    /// The shortest text that reads back to the same 32-bit value, always with a decimal point
    /// (30 is written 30.0, 1E-05 is written 1.0E-05). Non-finite values have no JSON form.
    /// </summary>
    public static string FloatText(float f)
    {
        if (!float.IsFinite(f)) throw new ArgumentOutOfRangeException(nameof(f), f, "not a finite number");
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        if (s.Contains('.')) return s;
        var e = s.IndexOf('E');
        // The ".0" belongs before the exponent, since 1E-05.0 is not a number. Text such as
        // 1.5E-05 already has its point and returned above.
        return e < 0 ? s + ".0" : s[..e] + ".0" + s[e..];
    }
}
