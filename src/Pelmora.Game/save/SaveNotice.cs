using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>What the player is told about the saves at the title.</summary>
public enum SaveNoticeKind
{
    /// <summary>A save file could not be read; it was moved aside and a new record started.</summary>
    KeptAside,
    /// <summary>Several save files were moved aside (named together, with the folder they are in).</summary>
    KeptAsideMany,
    /// <summary>Saves cannot be written: no usable key.</summary>
    NoKey,
    /// <summary>Saves cannot be written: the data folder takes no files.</summary>
    FolderNotWritable,
    /// <summary>A save file could not be used and is left as it is; it is not written this session.</summary>
    FileLeftAlone,
}

/// <param name="file">The save file's name (e.g. "save.dat"), or the data folder for folder problems.</param>
/// <param name="where">The kept-aside file's path, or the data folder.</param>
public sealed record SaveNotice(SaveNoticeKind kind, string file, string where)
{
    /// <summary>The notice in the player's language.</summary>
    public string Text => kind switch
    {
        SaveNoticeKind.KeptAside => UiLocalization.Format("ui_save_kept_aside", file, where),
        SaveNoticeKind.KeptAsideMany => UiLocalization.Format("ui_save_kept_aside_many", file, where),
        SaveNoticeKind.NoKey => UiLocalization.GetString("ui_save_no_key"),
        SaveNoticeKind.FolderNotWritable => UiLocalization.Format("ui_save_folder_not_writable", where),
        _ => UiLocalization.Format("ui_save_file_left_alone", file),
    };

    /// <summary>
    /// The notices for what <paramref name="mgr"/>'s last load found: kept-aside files, files left alone,
    /// no usable key, a data folder that takes no files.
    /// </summary>
    public static List<SaveNotice> Find(SaveMgr mgr)
    {
        var notices = new List<SaveNotice>();
        var folder = PlayerData.Folder;
        if (!EncryptUtils.HasUsableKey) notices.Add(new SaveNotice(SaveNoticeKind.NoKey, "", folder));
        else if (!CanWriteIn(folder, out _)) notices.Add(new SaveNotice(SaveNoticeKind.FolderNotWritable, "", folder));
        var keptAside = new List<SaveNotice>();
        foreach (var (file, state, aside) in mgr.FileStates())
        {
            if (state == SaveFileState.KeptAside && aside != null) keptAside.Add(new SaveNotice(SaveNoticeKind.KeptAside, file, aside));
            // Without a key every file is left alone; the key notice says it all.
            else if (state == SaveFileState.Untouchable && EncryptUtils.HasUsableKey)
                notices.Add(new SaveNotice(SaveNoticeKind.FileLeftAlone, file, Path.Combine(folder, file)));
        }
        // More than two paths would not fit one popup: the files are named together with their folder.
        if (keptAside.Count > 2)
            notices.Insert(0, new SaveNotice(SaveNoticeKind.KeptAsideMany, string.Join(", ", keptAside.Select(n => n.file)), folder));
        else notices.InsertRange(0, keptAside);
        return notices;
    }

    /// <summary>Whether a file can be made in the folder: a temporary one of the atomic writer's naming, removed at once.</summary>
    public static bool CanWriteIn(string folder, out string error)
    {
        var probe = Path.Combine(folder, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }
}
