using System.Text.Json;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>
/// One episode's script: the entries in reading order. The texts live in the episode text table
/// under episode key + "_message_" + the entry's index.
/// </summary>
public class ChatData
{
    public const string RESOURCE_FOLDER = "EpisodeTalk/";

    public ChatObject[] chatObjects = Array.Empty<ChatObject>();

    /// <summary>
    /// The script "EpisodeTalk/" + key, or null (with a warning) when it is missing or malformed.
    /// Keys come from the save file, so only plain names are looked up.
    /// </summary>
    public static ChatData? Load(string episodeKey)
    {
        if (!IsPlainKey(episodeKey))
        {
            Log.Warning($"Episode key '{episodeKey}' is not a plain name; no script was looked up.");
            return null;
        }
        var path = RESOURCE_FOLDER + episodeKey;
        if (!Resources.HasText(path))
        {
            Log.Warning($"Episode script '{path}' is missing.");
            return null;
        }
        var asset = Resources.LoadText(path);
        return asset == null ? null : Parse(asset.text, path);
    }

    /// <summary>Reads a script's JSON ({"chatObjects": [...]}); null with a warning naming what is wrong.</summary>
    public static ChatData? Parse(string json, string name)
    {
        var error = TryParse(json, out var data);
        if (error == null) return data;
        Log.Warning($"Episode script '{name}' is malformed: {error}");
        return null;
    }

    /// <summary>Answers null and the script, or what is wrong with it.</summary>
    public static string? TryParse(string json, out ChatData? data)
    {
        data = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            return $"not valid JSON ({ex.Message})";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("chatObjects", out var list) || list.ValueKind != JsonValueKind.Array)
                return "no \"chatObjects\" array";
            var objects = new ChatObject[list.GetArrayLength()];
            var i = 0;
            foreach (var element in list.EnumerateArray())
            {
                var error = ReadObject(element, out var chatObject);
                if (error != null) return $"entry {i}: {error}";
                objects[i++] = chatObject!;
            }
            data = new ChatData { chatObjects = objects };
            return null;
        }
    }

    private static string? ReadObject(JsonElement e, out ChatObject? result)
    {
        result = null;
        if (e.ValueKind != JsonValueKind.Object) return "not a JSON object";
        var o = new ChatObject();
        if (e.TryGetProperty("objectType", out var type))
        {
            if (type.ValueKind != JsonValueKind.Number || !type.TryGetInt32(out var code)) return "\"objectType\" is not a whole number";
            if (!Enum.IsDefined((ChatObject.ObjectType)code)) return $"\"objectType\" {code} is not a known entry kind";
            o.objectType = (ChatObject.ObjectType)code;
        }
        if (e.TryGetProperty("character", out var character))
        {
            if (character.ValueKind != JsonValueKind.Number || !character.TryGetInt32(out var code)) return "\"character\" is not a whole number";
            if (!Enum.IsDefined((ChatObject.Character)code)) return $"\"character\" {code} is not a known character";
            o.character = (ChatObject.Character)code;
        }
        if (e.TryGetProperty("filePath", out var filePath))
        {
            if (filePath.ValueKind == JsonValueKind.String) o.filePath = filePath.GetString() ?? "";
            else if (filePath.ValueKind != JsonValueKind.Null) return "\"filePath\" is not text";
        }
        if (e.TryGetProperty("rightPosition", out var right))
        {
            if (right.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"rightPosition\" is not true or false";
            o.rightPosition = right.GetBoolean();
        }
        if (o.objectType is ChatObject.ObjectType.Picture or ChatObject.ObjectType.File && string.IsNullOrWhiteSpace(o.filePath))
            return $"a {o.objectType} entry needs a \"filePath\"";
        result = o;
        return null;
    }

    internal static bool IsPlainKey(string? key) =>
        !string.IsNullOrEmpty(key) && key.Length <= 64 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');
}

/// <summary>One entry of an episode script.</summary>
public class ChatObject
{
    public enum ObjectType
    {
        Chat = 0,
        Picture = 1,
        Narration = 2,
        Message = 3,
        File = 4,
    }

    /// <summary>The cast; the code also indexes the profile pictures.</summary>
    public enum Character
    {
        None = 0,
        Clair = 1,
        Thomas = 2,
        Ellie = 3,
        Billy = 4,
        Jimmy = 5,
        Anna = 6,
        ReasearcherH = 7,
        DoctorK = 8,
        GuardA = 9,
        GuardSupervisor = 10,
        MiddleagedTheo = 11,
        TheoSon = 12,
        TheoWife = 13,
        ReasercherT = 14,
        MonkeyKiki = 15,
        Theor = 16,
        Thomann = 17,
        Lian = 18,
        Zombie = 19,
        Robot = 20,
        Sam = 21,
    }

    public ObjectType objectType;
    public Character character;
    public string filePath = "";
    public bool rightPosition;

    /// <summary>Whether this entry takes its text from the episode table (pictures and files do not).</summary>
    public bool HasText => objectType is not (ObjectType.Picture or ObjectType.File);
}
