using System.Text.Json;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>What the last load found in the file.</summary>
public enum SaveFileState
{
    /// <summary>Not loaded yet.</summary>
    None,
    /// <summary>No file: a new record.</summary>
    Absent,
    Loaded,
    /// <summary>The file could not be read back; it was moved aside and a new record started.</summary>
    KeptAside,
    /// <summary>The file is there but could not be used and stays untouched; this session does not write it.</summary>
    Untouchable,
}

/// <summary>
/// One save file and the record it holds. A write replaces the file in one step; a file that
/// cannot be read back is never written over.
/// </summary>
public abstract class SaveController<T> where T : class
{
    /// <summary>Largest save file read; anything bigger is not one of ours and is left alone.</summary>
    public const int MAX_FILE_BYTES = 16 << 20;

    /// <summary>The record; other parts read and change it in place.</summary>
    public T? saveData;

    /// <summary>The full path of the file.</summary>
    protected abstract string GetSavePath();

    public abstract void Load();

    public abstract void Save();

    public SaveFileState FileState { get; private set; }

    /// <summary>Why this session does not write the file; null when it does.</summary>
    public string? WriteBlockedReason { get; private set; }

    /// <summary>Whether the last attempt to write the file wrote it.</summary>
    public bool LastSaveSucceeded { get; private set; }

    /// <summary>The path of the file (for tools and messages).</summary>
    public string SavePath => GetSavePath();

    /// <summary>
    /// Reads and parses the file. Null when it is absent or unusable; unusable files are moved
    /// aside (or, when even that fails, left alone and never written this session).
    /// Never writes the file.
    /// </summary>
    protected T? ReadFile()
    {
        var path = GetSavePath();
        WriteBlockedReason = null;
        KeptAsidePath = null;
        if (!File.Exists(path))
        {
            FileState = SaveFileState.Absent;
            return null;
        }

        // A pipe or a device in the file's place must not hang the start; a save is a few kilobytes.
        if (!BoundedFile.TryReadText(path, MAX_FILE_BYTES, out var text, out var problem))
        {
            Block(path, $"it could not be read ({problem})");
            return null;
        }

        if (!EncryptUtils.TryDecrypt(text, out var json, out var failure, out var error))
        {
            if (failure == DecryptFailure.NoKey)
            {
                // Nothing is known about the file itself: keep it exactly as it is.
                Block(path, error);
                return null;
            }
            KeepAside(path, error);
            return null;
        }

        var shape = ShapeProblem(json);
        if (shape != null)
        {
            KeepAside(path, shape);
            return null;
        }
        if (!SaveJson.TryDeserialize<T>(json, out var record, out error))
        {
            KeepAside(path, error);
            return null;
        }
        var invalid = RecordProblem(record);
        if (invalid != null)
        {
            KeepAside(path, invalid);
            return null;
        }
        FileState = SaveFileState.Loaded;
        return record;
    }

    /// <summary>
    /// Members every record of this file has held since its first version; a text lacking one is not
    /// this file's record. Whatever this says, a text holding none of the record's members (an empty
    /// object, another file's record) is not one either.
    /// </summary>
    protected virtual IReadOnlyList<string> RequiredMembers => Array.Empty<string>();

    /// <summary>What makes a parsed record unusable (it breaks the record's own rules), or null.</summary>
    protected virtual string? RecordProblem(T record) => null;

    /// <summary>The path the unreadable file was moved to by the last load, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    private string? ShapeProblem(string json)
    {
        var members = new HashSet<string>(StringComparer.Ordinal);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException ex)
        {
            return $"not a valid record: {ex.Message}";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a record (the text is not a JSON object)";
            foreach (var p in doc.RootElement.EnumerateObject()) members.Add(p.Name);
        }
        // The public fields of the record, as the JSON form names them.
        var own = 0;
        foreach (var f in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            if (members.Contains(f.Name)) own++;
        if (own == 0) return "not a record of this file (it holds none of the record's members)";
        var lacking = new List<string>();
        foreach (var m in RequiredMembers)
            if (!members.Contains(m)) lacking.Add($"\"{m}\"");
        return lacking.Count == 0 ? null : $"not a record of this file (it has no {string.Join(", ", lacking)})";
    }

    /// <summary>
    /// Writes <see cref="saveData"/> as the whole file. False (logged) when nothing was written;
    /// the record in memory is not changed here either way.
    /// </summary>
    protected bool WriteFile()
    {
        LastSaveSucceeded = false;
        if (saveData == null) return false;
        var path = GetSavePath();
        if (WriteBlockedReason != null)
        {
            Log.Warning($"Save file '{path}' was not written: {WriteBlockedReason}.");
            return false;
        }
        string json;
        try
        {
            json = SaveJson.Serialize(saveData);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Save file '{path}' was not written: the record could not be turned into JSON ({ex.Message}).");
            return false;
        }
        if (!EncryptUtils.TryEncrypt(json, out var cipherText, out var error))
        {
            Log.Error($"Save file '{path}' was not written: {error}.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(path, cipherText);
            LastSaveSucceeded = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Save file '{path}' could not be written ({ex.Message}); the previous file is unchanged.");
            return false;
        }
    }

    private void KeepAside(string path, string reason)
    {
        var aside = AtomicFile.KeepAside(path);
        if (aside == null)
        {
            Block(path, $"{reason}, and it could not be moved aside");
            return;
        }
        FileState = SaveFileState.KeptAside;
        KeptAsidePath = aside;
        Log.Warning($"Save file '{path}' could not be read ({reason}); kept it as '{aside}' and started from a new save.");
    }

    private void Block(string path, string reason)
    {
        FileState = SaveFileState.Untouchable;
        WriteBlockedReason = $"the existing file could not be used ({reason}) and is kept as it is";
        Log.Warning($"Save file '{path}' could not be used ({reason}); started from a new save and will not write over the file this session.");
    }
}
