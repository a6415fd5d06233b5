using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Pictures of the board and the zombie. Headless runs (the simulation, most tests) switch the
/// pictures off: templates then build without sprites and sorters, and every rule stays the same.
/// </summary>
public static class StageArt
{
    /// <summary>True when templates should carry their pictures.</summary>
    public static bool Enabled { get; set; } = SharedState.Start(() => Enabled, true);

    public static ImageAsset? Image(string path) => Enabled ? Resources.LoadImage(path) : null;

    /// <summary>Frames "path_0", "path_1", ... (none when pictures are off).</summary>
    public static IReadOnlyList<ImageAsset> Frames(string path, int count)
    {
        if (!Enabled || count <= 0) return Array.Empty<ImageAsset>();
        var list = new ImageAsset[count];
        for (var i = 0; i < count; i++) list[i] = Resources.LoadImage($"{path}_{i}");
        return list;
    }

    /// <summary>
    /// A clip of the given length: the frames "path_0" ... shown evenly over it when pictures are on,
    /// an empty clip of the same length otherwise (timing never depends on the pictures).
    /// </summary>
    public static AnimationClip Clip(string name, string framesPath, int frameCount, float length, bool loop)
    {
        var frames = Frames(framesPath, frameCount);
        if (frames.Count == 0 || length <= 0f) return new AnimationClip(name, length, loop);
        var clip = AnimationClip.Frames(name, frames, frames.Count / length, loop);
        clip.length = length;
        return clip;
    }

    /// <summary>A sprite on the object when pictures are on (null otherwise).</summary>
    public static SpriteRenderer? AddSprite(SceneObject obj, string? path, int sortingOrder, System.Numerics.Vector2? pivot = null)
    {
        if (!Enabled) return null;
        var r = obj.AddComponent<SpriteRenderer>();
        if (path != null) r.sprite = Resources.LoadImage(path);
        r.sortingOrder = sortingOrder;
        if (pivot != null) r.pivot = pivot.Value;
        return r;
    }

    /// <summary>A sorter that keeps a standing sprite in height order (pictures on only).</summary>
    public static void AddSorter(SceneObject obj, int offset, SortingOrigin origin = SortingOrigin.Pivot, bool once = false)
    {
        if (!Enabled) return;
        var s = obj.AddComponent<LayerSorter>();
        s._offset = offset;
        s._sortingSelector = origin;
        s._runOnlyOnce = once;
    }
}
