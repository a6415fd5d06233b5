using System.Text;
using System.Xml;

namespace Pelmora.Engine;

/// <summary>A text resource: its text and its name (the file name without extension).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text, string path = "")
    {
        this.name = name;
        this.text = text;
        this.path = path;
    }

    public string name { get; }
    public string text { get; }
    /// <summary>Resource path it was loaded from ("" for one made in code).</summary>
    public string path { get; }

    public override string ToString() => name;
}

/// <summary>
/// An image resource. Knows its natural size without rasterizing (headless runs never rasterize);
/// the window backend keeps its textures in <see cref="BackendCache"/>.
/// </summary>
public sealed class ImageAsset
{
    internal ImageAsset(string path, string? file, float width, float height, bool isSvg, bool missing)
    {
        Path = path;
        File = file;
        Width = width;
        Height = height;
        IsSvg = isSvg;
        IsMissing = missing;
    }

    public string Path { get; }
    /// <summary>Full file path, null for a stand-in.</summary>
    public string? File { get; }
    public float Width { get; }
    public float Height { get; }
    public bool IsSvg { get; }
    /// <summary>True for the stand-in of a missing or unreadable image (drawn as a magenta box).</summary>
    public bool IsMissing { get; }
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Backend-owned data (textures at the sizes drawn). The engine never reads it.</summary>
    public object? BackendCache { get; set; }

    public static ImageAsset StandIn(string path, float width = 100, float height = 100) =>
        new(path, null, width, height, false, true);
}

/// <summary>
/// Resources by path from the content folder. Paths use "/" and may leave out the extension.
/// Nothing outside the content folder is ever read.
/// </summary>
public static class Resources
{
    public const string ContentEnvironmentVariable = "PELMORA_CONTENT_DIR";

    private static string? _root;
    private static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ImageAsset> Images = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset?> Texts = new(StringComparer.Ordinal);
    private static readonly string[] TextExtensions = { ".json", ".txt", "" };
    private static readonly string[] ImageExtensions = { ".svg", ".png", "" };

    public static string ContentRoot
    {
        get => _root ??= DefaultRoot();
        set
        {
            _root = System.IO.Path.GetFullPath(value);
            Images.Clear();
            Texts.Clear();
        }
    }

    private static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable(ContentEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree without a copy: look upwards for the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(System.IO.Path.Combine(dir.FullName, "Pelmora.sln"))) return c;
        }
        return beside;
    }

    /// <summary>
    /// Turns a resource path into a full file path inside the content folder, or null when the path
    /// leaves the folder (.., absolute, a link pointing out). Does not check that the file exists.
    /// </summary>
    public static string? Confine(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) return null;
        var p = resourcePath.Replace('\\', '/');
        if (p.StartsWith('/') || System.IO.Path.IsPathRooted(p) || p.Contains(':'))
        {
            Log.Warning($"Resource path '{resourcePath}' is absolute and was refused.");
            return null;
        }
        if (p.Split('/').Any(s => s == ".."))
        {
            Log.Warning($"Resource path '{resourcePath}' leaves the content folder and was refused.");
            return null;
        }
        var root = ContentRoot;
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, p));
        if (!IsInside(full, root))
        {
            Log.Warning($"Resource path '{resourcePath}' leaves the content folder and was refused.");
            return null;
        }
        return LinksOut(full, resourcePath) ? null : full;
    }

    /// <summary>A link on the way may still lead out of the folder.</summary>
    private static bool LinksOut(string full, string resourcePath)
    {
        var real = RealPath(full);
        if (IsInside(real, RealPath(ContentRoot))) return false;
        Log.Warning($"Resource path '{resourcePath}' links out of the content folder and was refused.");
        return true;
    }

    private static bool IsInside(string full, string root)
    {
        var r = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(r, StringComparison.Ordinal);
    }

    /// <summary>Resolves links of every existing part of the path.</summary>
    private static string RealPath(string full)
    {
        var parts = full.Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = System.IO.Path.GetPathRoot(full) ?? "/";
        foreach (var part in parts)
        {
            current = System.IO.Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) continue;
            try
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target != null) current = System.IO.Path.GetFullPath(target.FullName);
            }
            catch (IOException)
            {
                // unreadable link: treat as leading nowhere inside
                return "/";
            }
        }
        return current;
    }

    /// <summary>The file for a resource path; refused says the path was turned down (already logged).</summary>
    private static string? FindFile(string resourcePath, string[] extensions, out bool refused)
    {
        refused = false;
        var full = Confine(resourcePath);
        if (full == null)
        {
            refused = true;
            return null;
        }
        foreach (var ext in extensions)
        {
            var f = full + ext;
            if (!File.Exists(f)) continue;
            if (ext.Length > 0 && LinksOut(f, resourcePath))
            {
                refused = true;
                return null;
            }
            return f;
        }
        return null;
    }

    /// <summary>True when a text resource exists at the path (no warning when it does not).</summary>
    public static bool HasText(string path)
    {
        var full = Confine(path);
        return full != null && TextExtensions.Any(e => File.Exists(full + e));
    }

    /// <summary>The text resource at the path, or null with a warning naming the path.</summary>
    public static TextAsset? LoadText(string path)
    {
        if (Texts.TryGetValue(path, out var cached))
        {
            if (cached == null) Log.Warning($"Resource not found: '{path}'");
            return cached;
        }
        var file = FindFile(path, TextExtensions, out var refused);
        TextAsset? asset = null;
        if (file == null)
        {
            if (!refused) Log.Warning($"Resource not found: '{path}'");
        }
        else
        {
            try
            {
                asset = new TextAsset(System.IO.Path.GetFileNameWithoutExtension(file), File.ReadAllText(file, Encoding.UTF8), path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Resource '{path}' could not be read: {ex.Message}");
            }
        }
        Texts[path] = asset;
        return asset;
    }

    /// <summary>All text resources directly in a folder, ordered by name (ordinal).</summary>
    public static TextAsset[] LoadAllText(string folder)
    {
        var full = Confine(folder);
        if (full == null || !Directory.Exists(full))
        {
            Log.Warning($"Resource folder not found: '{folder}'");
            return Array.Empty<TextAsset>();
        }
        var list = new List<TextAsset>();
        foreach (var f in Directory.GetFiles(full).OrderBy(System.IO.Path.GetFileNameWithoutExtension, StringComparer.Ordinal))
        {
            var ext = System.IO.Path.GetExtension(f);
            if (ext is not (".json" or ".txt")) continue;
            var rel = folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(f);
            var t = LoadText(rel);
            if (t != null) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Names of the sub-folders of a resource folder, ordered by name; empty when there is none.</summary>
    public static string[] ListFolders(string folder)
    {
        var full = Confine(folder);
        if (full == null || !Directory.Exists(full)) return Array.Empty<string>();
        return Directory.GetDirectories(full).Select(System.IO.Path.GetFileName).OfType<string>().OrderBy(s => s, StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// The image at the path (SVG or PNG). A missing or unreadable image gives a stand-in that
    /// draws as a magenta box, with a warning naming the path; callers never get null.
    /// </summary>
    public static ImageAsset LoadImage(string path)
    {
        if (Images.TryGetValue(path, out var img)) return img;
        var file = FindFile(path, ImageExtensions, out var refused);
        if (file == null)
        {
            if (!refused) Log.Warning($"Image not found: '{path}'");
            img = ImageAsset.StandIn(path);
        }
        else
        {
            img = ReadImageHeader(path, file);
        }
        Images[path] = img;
        return img;
    }

    /// <summary>Null instead of a stand-in, and no warning, when the image does not exist.</summary>
    public static ImageAsset? TryLoadImage(string path)
    {
        if (Images.TryGetValue(path, out var img)) return img.IsMissing ? null : img;
        var file = FindFile(path, ImageExtensions, out _);
        return file == null ? null : LoadImage(path);
    }

    private static ImageAsset ReadImageHeader(string path, string file)
    {
        try
        {
            if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                Span<byte> head = stackalloc byte[24];
                using var fs = File.OpenRead(file);
                if (fs.Read(head) < 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G')
                    throw new FormatException("not a PNG file");
                var w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
                var h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
                return new ImageAsset(path, file, w, h, false, false);
            }
            var (sw, sh) = SvgSize(file);
            return new ImageAsset(path, file, sw, sh, true, false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException or FormatException)
        {
            Log.Warning($"Image '{file}' could not be read ({ex.Message}); drawing a stand-in.");
            return ImageAsset.StandIn(path);
        }
    }

    /// <summary>The natural size of an SVG: width/height attributes, else the viewBox.</summary>
    public static (float w, float h) SvgSize(string file)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(file, settings);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.LocalName != "svg") throw new FormatException("root element is not <svg>");
            var w = ParseLength(reader.GetAttribute("width"));
            var h = ParseLength(reader.GetAttribute("height"));
            var vb = reader.GetAttribute("viewBox");
            if ((w == null || h == null) && vb != null)
            {
                var parts = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4)
                {
                    w ??= float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
                    h ??= float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            if (w == null || h == null || w <= 0 || h <= 0) throw new FormatException("SVG has no size");
            return (w.Value, h.Value);
        }
        throw new FormatException("empty SVG");
    }

    private static float? ParseLength(string? s)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        if (s.EndsWith('%')) return null;
        return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>Registers a template built in code under a resource path such as "Prefabs/Zombie/BasicZombie".</summary>
    public static void RegisterTemplate(string path, Template template)
    {
        if (Templates.ContainsKey(path))
        {
            Log.Error($"Template path '{path}' is already registered; the second registration was ignored.");
            return;
        }
        Templates[path] = template;
    }

    /// <summary>Registers or replaces (game start-up may run more than once in tests).</summary>
    public static void SetTemplate(string path, Template template) => Templates[path] = template;

    public static Template? LoadTemplate(string path)
    {
        if (Templates.TryGetValue(path, out var t)) return t;
        Log.Warning($"Resource not found: '{path}'");
        return null;
    }

    public static bool HasTemplate(string path) => Templates.ContainsKey(path);

    public static void ClearCaches()
    {
        Images.Clear();
        Texts.Clear();
    }

    internal static void ClearTemplates() => Templates.Clear();
}
