namespace Korvane.Pack;

/// <summary>The pack catalogue.</summary>
public static class PackDatabase
{
    public const string SPECIAL_PACK_KEY = "special_1";
    public const int LEVEL_COUNT = 5;
    public const int STAGE_COUNT = 4;

    /// <summary>Every pack by key, in the order the pack menu lists them.</summary>
    public static readonly IReadOnlyDictionary<string, PackTypeData> PACK_TYPE_DATAS = new Dictionary<string, PackTypeData>
    {
        [SPECIAL_PACK_KEY] = new(SPECIAL_PACK_KEY, PackData.PurchaseType.Special, 0),
        ["01"] = new("01", PackData.PurchaseType.Coin, 20),
        ["02"] = new("02", PackData.PurchaseType.Coin, 20),
        ["03"] = new("03", PackData.PurchaseType.Coin, 20),
        ["04"] = new("04", PackData.PurchaseType.Coin, 20),
        ["05"] = new("05", PackData.PurchaseType.Coin, 20),
    };

    /// <summary>The catalogue's special pack (owned by every player).</summary>
    public static PackTypeData SpecialPack =>
        PACK_TYPE_DATAS.Values.First(p => p.purchaseType == PackData.PurchaseType.Special);

    /// <summary>A coin pack's number: its key with one leading "0" removed ("03" gives 3); null when it has none.</summary>
    public static int? GetPackNumber(string key)
    {
        var digits = key.StartsWith('0') ? key[1..] : key;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>Content folder of a pack level: "PackLevel/{key}/L{level + 1}".</summary>
    public static string GetFolderPath(string packKey, int levelIndex) => $"PackLevel/{packKey}/L{levelIndex + 1}";
}

/// <summary>A catalogue entry: key, how it is gained, price in coins.</summary>
public class PackTypeData
{
    public string key = "";
    public PackData.PurchaseType purchaseType;
    public int price = 20;

    public PackTypeData()
    {
    }

    public PackTypeData(string key, PackData.PurchaseType purchaseType, int price)
    {
        this.key = key;
        this.purchaseType = purchaseType;
        this.price = price;
    }
}

/// <summary>An owned pack and its progress.</summary>
public class PackData
{
    public enum PurchaseType
    {
        Free = 0,
        Coin = 1,
        Special = 2,
    }

    public PackTypeData? packTypeData;
    /// <summary>The pack's levels; position = level index.</summary>
    public List<PackLevelProgressData> packLevelProgressDatas = new();

    public static PackData CreatePack(PackTypeData packTypeData, int levelCount)
    {
        // A copy, so nothing done to a saved pack can reach the catalogue.
        var pack = new PackData { packTypeData = new PackTypeData(packTypeData.key, packTypeData.purchaseType, packTypeData.price) };
        for (var i = 0; i < levelCount; i++) pack.packLevelProgressDatas.Add(new PackLevelProgressData { index = i });
        return pack;
    }

    public bool IsAllCompleted()
    {
        foreach (var level in packLevelProgressDatas)
            if (!level.IsComplete()) return false;
        return true;
    }

    internal void Repair()
    {
        packLevelProgressDatas ??= new List<PackLevelProgressData>();
        packLevelProgressDatas.RemoveAll(l => l == null);
        for (var i = packLevelProgressDatas.Count; i < PackDatabase.LEVEL_COUNT; i++)
            packLevelProgressDatas.Add(new PackLevelProgressData { index = i });
        foreach (var level in packLevelProgressDatas) level.completedStages ??= new List<int>();
    }
}

public class PackLevelProgressData
{
    public int index;
    /// <summary>Stage indexes (0 to 3) cleared at least once.</summary>
    public List<int> completedStages = new();

    /// <summary>All four stages cleared.</summary>
    public bool IsComplete() => completedStages.Count > 3;

    public bool IsCompleteStage(int index) => completedStages.Contains(index);
}

/// <summary>The record of "pack.dat".</summary>
public class PackSaveData
{
    /// <summary>Owned packs, in the order gained, at most one per key.</summary>
    public List<PackData> havePacks = new();

    internal void Repair()
    {
        havePacks ??= new List<PackData>();
        havePacks.RemoveAll(p => p == null);
        foreach (var pack in havePacks) pack.Repair();
    }
}
