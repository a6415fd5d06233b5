namespace Pelmora.Engine;

/// <summary>
/// Pictures that will be shown soon at the size of one already on screen (the other frames of an
/// animation). The window backend rasterizes a few of them per frame, so a clip does not stall the
/// frame that first shows each of its pictures. Headless runs ignore it.
/// </summary>
public static class ImageWarmup
{
    private static readonly Queue<(ImageAsset image, ImageAsset sizeLike)> Pending = new();
    private static readonly HashSet<ImageAsset> Queued = new(ReferenceEqualityComparer.Instance);

    /// <summary>False headless: nothing is collected.</summary>
    public static bool Enabled { get; set; }

    public static int PendingCount => Pending.Count;

    public static void Request(ImageAsset sizeLike, ImageAsset? image)
    {
        if (!Enabled || image == null || image.IsMissing || ReferenceEquals(image, sizeLike) || !Queued.Add(image)) return;
        Pending.Enqueue((image, sizeLike));
    }

    /// <summary>The next picture to rasterize; the backend puts it back when its size is not known yet.</summary>
    public static bool TryTake(out ImageAsset image, out ImageAsset sizeLike)
    {
        if (Pending.TryDequeue(out var e))
        {
            Queued.Remove(e.image);
            (image, sizeLike) = e;
            return true;
        }
        image = sizeLike = null!;
        return false;
    }

    public static void PutBack(ImageAsset image, ImageAsset sizeLike)
    {
        if (Queued.Add(image)) Pending.Enqueue((image, sizeLike));
    }

    public static void Clear()
    {
        Pending.Clear();
        Queued.Clear();
    }
}
