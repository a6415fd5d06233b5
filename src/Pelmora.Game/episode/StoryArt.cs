using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>
/// Where the story's pictures live: every story resource name ("CartoonImage/…", "CartoonFile/…",
/// "Textures/History/…", "Textures/Popup/…") is a picture under content/Art with the same name; the
/// profile pictures ("Textures/Profile/" + code name) are the portraits.
/// </summary>
public static class StoryArt
{
    public const string PROFILE_FOLDER = "Textures/Profile/";
    public const string PORTRAIT_FOLDER = "Art/Portraits/";
    public const string ART_FOLDER = "Art/";

    public static string FileOf(string resourceName) =>
        resourceName.StartsWith(PROFILE_FOLDER, StringComparison.Ordinal)
            ? PORTRAIT_FOLDER + resourceName[PROFILE_FOLDER.Length..]
            : ART_FOLDER + resourceName;

    /// <summary>The picture, or the engine's stand-in (with a warning) when it is missing.</summary>
    public static ImageAsset Load(string resourceName) => Resources.LoadImage(FileOf(resourceName));

    public static ImageAsset? TryLoad(string resourceName) => Resources.TryLoadImage(FileOf(resourceName));

    /// <summary>All pictures directly in a resource folder, by file name (ordinal); empty when there is none.</summary>
    public static ImageAsset[] LoadAll(string folder)
    {
        var art = FileOf(folder.TrimEnd('/'));
        var full = Resources.Confine(art);
        if (full == null || !Directory.Exists(full)) return Array.Empty<ImageAsset>();
        return Directory.GetFiles(full)
            .Where(f => f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => Resources.LoadImage(art + "/" + n))
            .Where(i => !i.IsMissing)
            .ToArray();
    }
}
