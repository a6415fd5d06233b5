using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelmora.Engine;

/// <summary>
/// The engine's key-value preferences: one JSON file in the player data folder,
/// written through on every change so nothing is lost on a crash.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, Text }
    private readonly record struct Value(Kind Kind, long I, float F, string? S);

    private static readonly object Gate = new();
    private static Dictionary<string, Value>? _values;
    /// <summary>The data folder the values in memory were read from.</summary>
    private static string? _loadedFrom;

    /// <summary>Set false to hold writes (a tool that only reads).</summary>
    public static bool AutoSave { get; set; } = true;

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            var v = Values();
            if (!v.TryGetValue(key, out var x)) return defaultValue;
            return x.Kind switch { Kind.Int => (int)x.I, Kind.Float => (int)x.F, _ => defaultValue };
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            var v = Values();
            if (!v.TryGetValue(key, out var x)) return defaultValue;
            return x.Kind switch { Kind.Float => x.F, Kind.Int => x.I, _ => defaultValue };
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            var v = Values();
            return v.TryGetValue(key, out var x) && x.Kind == Kind.Text ? x.S ?? defaultValue : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity: storing one would make every later save fail.
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}' was not set: {value} is not a finite number.");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }
    public static void SetString(string key, string value) => Set(key, new Value(Kind.Text, 0, 0, value ?? ""));

    public static bool HasKey(string key)
    {
        lock (Gate) return Values().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Values().Remove(key) && AutoSave) SaveLocked();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Values().Clear();
            if (AutoSave) SaveLocked();
        }
    }

    public static void Save()
    {
        lock (Gate) SaveLocked();
    }

    /// <summary>Forgets what is in memory; the next read loads the file again (a restart in tests).</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            _values = null;
            _loadedFrom = null;
            LastSaveSucceeded = true;
        }
    }

    private static void Set(string key, Value value)
    {
        lock (Gate)
        {
            Values()[key] = value;
            if (AutoSave) SaveLocked();
        }
    }

    private static string FilePath => PlayerData.PathOf(FileName);

    // Read every frame by some screens: the folder is compared, the file's path made only on a change.
    private static Dictionary<string, Value> Values()
    {
        var folder = PlayerData.Folder;
        if (_values != null && _loadedFrom == folder) return _values;
        _loadedFrom = folder;
        _values = Load(Path.Combine(folder, FileName));
        return _values;
    }

    private static Dictionary<string, Value> Load(string path)
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            // A pipe or a device in the file's place must not hang the start.
            if (!BoundedFile.TryReadText(path, 1 << 20, out var text, out var problem)) throw new IOException(problem);
            var root = JsonNode.Parse(text) as JsonObject
                       ?? throw new FormatException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o["t"] is not JsonValue t || o["v"] is not JsonValue v)
                    throw new FormatException($"entry '{key}' is malformed");
                switch (t.GetValue<string>())
                {
                    case "i":
                        if (v.GetValueKind() == JsonValueKind.Number && !v.TryGetValue<long>(out _))
                        {
                            Log.Warning($"Preference '{key}' in '{path}' holds {v.ToJsonString()}, which is not a usable whole number; it was dropped.");
                            break;
                        }
                        result[key] = new Value(Kind.Int, v.GetValue<long>(), 0, null);
                        break;
                    case "f":
                        // A number past the float range reads as infinity, which JSON cannot hold again:
                        // such an entry is dropped, the others are kept.
                        var d = v.GetValue<double>();
                        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                        {
                            Log.Warning($"Preference '{key}' in '{path}' holds {v.ToJsonString()}, which is not a usable number; it was dropped.");
                            break;
                        }
                        result[key] = new Value(Kind.Float, 0, (float)d, null);
                        break;
                    case "s":
                        result[key] = new Value(Kind.Text, 0, 0, v.GetValue<string>());
                        break;
                    case var other:
                        throw new FormatException($"entry '{key}' has unknown type '{other}'");
                }
            }
            return result;
        }
        // A key written twice surfaces as ArgumentException.
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            var aside = AtomicFile.KeepAside(path);
            Log.Warning($"Preferences file '{path}' could not be read ({ex.Message}); kept it as '{aside ?? "(could not move)"}' and started from defaults.");
            return new Dictionary<string, Value>(StringComparer.Ordinal);
        }
    }

    /// <summary>Whether the last write of the file succeeded (true until one fails).</summary>
    public static bool LastSaveSucceeded { get; private set; } = true;

    // A write never throws: callers change a setting in the middle of building a screen.
    private static void SaveLocked()
    {
        string text;
        try
        {
            var v = Values();
            var root = new JsonObject();
            foreach (var (key, x) in v.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (x.Kind == Kind.Float && !float.IsFinite(x.F)) continue;
                root[key] = x.Kind switch
                {
                    Kind.Int => new JsonObject { ["t"] = "i", ["v"] = x.I },
                    Kind.Float => new JsonObject { ["t"] = "f", ["v"] = x.F },
                    _ => new JsonObject { ["t"] = "s", ["v"] = x.S },
                };
            }
            text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        catch (Exception ex)
        {
            LastSaveSucceeded = false;
            Log.Warning($"Preferences could not be turned into text: {ex.Message}");
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            LastSaveSucceeded = true;
        }
        catch (Exception ex)
        {
            LastSaveSucceeded = false;
            Log.Warning($"Preferences could not be written to '{FilePath}': {ex.Message}");
        }
    }
}
