using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>One block of a placement: its kind and cell.</summary>
public readonly record struct Block(BuildItem.ItemType item, int x, int y)
{
    public override string ToString() => $"{item}@{x},{y}";
}

/// <summary>A set of blocks, kept in cell order (bottom row first, left to right) so equal sets compare equal.</summary>
public sealed class Placement : IEquatable<Placement>
{
    public static readonly Placement Empty = new(Array.Empty<Block>());

    public IReadOnlyList<Block> Blocks { get; }

    public Placement(IEnumerable<Block> blocks)
    {
        Blocks = blocks.OrderBy(b => b.y).ThenBy(b => b.x).ThenBy(b => b.item).ToArray();
    }

    public int Count => Blocks.Count;

    /// <summary>How many blocks of the kind the placement uses.</summary>
    public int CountOf(BuildItem.ItemType item) => Blocks.Count(b => b.item == item);

    /// <summary>The hint layer that places exactly these blocks.</summary>
    public byte[] ToHintLayer(int width, int height)
    {
        var layer = new byte[width * height];
        foreach (var b in Blocks) layer[b.x + b.y * width] = (byte)HintCodes.CodeOf(b.item);
        return layer;
    }

    /// <summary>The blocks a hint layer places; null when it holds a code that is not a block.</summary>
    public static Placement? FromHintLayer(byte[]? layer, int width)
    {
        if (layer == null) return Empty;
        var blocks = new List<Block>();
        for (var i = 0; i < layer.Length; i++)
        {
            if (layer[i] == 0) continue;
            if (!HintCodes.TryItemOf((TileObject.TileObjectType)layer[i], out var item)) return null;
            blocks.Add(new Block(item, i % width, i / width));
        }
        return new Placement(blocks);
    }

    public bool Equals(Placement? other) => other != null && Blocks.SequenceEqual(other.Blocks);
    public override bool Equals(object? obj) => Equals(obj as Placement);
    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var b in Blocks) h.Add(b);
        return h.ToHashCode();
    }

    public override string ToString() => Count == 0 ? "(no blocks)" : string.Join(" ", Blocks);
}

/// <summary>The four block codes a hint layer may hold, and the kinds that place them.</summary>
public static class HintCodes
{
    public static TileObject.TileObjectType CodeOf(BuildItem.ItemType item) => item switch
    {
        BuildItem.ItemType.Wall => TileObject.TileObjectType.WallCreate,
        BuildItem.ItemType.CrackWall => TileObject.TileObjectType.WallCrack,
        BuildItem.ItemType.FishingRodMeat => TileObject.TileObjectType.FishingRodMeat,
        BuildItem.ItemType.ThunderWall => TileObject.TileObjectType.ThunderWall,
        _ => TileObject.TileObjectType.None,
    };

    public static bool TryItemOf(TileObject.TileObjectType code, out BuildItem.ItemType item)
    {
        var found = StageSimulator.HintItems.TryGetValue(code, out item);
        return found;
    }
}
