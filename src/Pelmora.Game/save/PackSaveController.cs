using Korvane.Save;
using Pelmora.Engine;

namespace Korvane.Pack;

/// <summary>How a pack purchase ended.</summary>
public enum PackPurchaseResult
{
    Bought,
    /// <summary>Already owned: nothing spent.</summary>
    AlreadyOwned,
    /// <summary>The story chapter of the pack's number is not completed yet.</summary>
    ChapterNotCleared,
    NotEnoughCoins,
    /// <summary>Not a coin pack of the catalogue.</summary>
    NotForSale,
}

/// <summary>"pack.dat", the current pack selection and the pack rules.</summary>
public class PackSaveController : SaveController<PackSaveData>
{
    public const string FILE_NAME = "pack.dat";

    // The current selection, shared by the pack menus and the play scene.
    public static PackData? activePacaData = SharedState.Start(() => activePacaData, null);
    public static PackLevelProgressData? activeLevelProgressData = SharedState.Start(() => activeLevelProgressData, null);
    /// <summary>Stage index (0 to 3) last opened in the current level.</summary>
    public static int activeRoom = SharedState.Start(() => activeRoom, 0);

    /// <summary>Raised with the key of a pack just gained.</summary>
    public static event Action<string>? OnPackAdded = SharedState.Start(() => OnPackAdded, null);

    protected override string GetSavePath() => PlayerData.PathOf(FILE_NAME);

    protected override IReadOnlyList<string> RequiredMembers { get; } = new[] { "havePacks" };

    public override void Load()
    {
        var read = ReadFile();
        if (read == null)
        {
            read = new PackSaveData();
        }
        else
        {
            read.Repair();
        }
        saveData = read;
        var special = PackDatabase.SpecialPack;
        if (!HavePack(special.key)) saveData.havePacks.Add(PackData.CreatePack(special, PackDatabase.LEVEL_COUNT));
    }

    public override void Save() => WriteFile();

    public bool TryGetPack(string key, out PackData? packData)
    {
        packData = null;
        if (saveData == null) return false;
        foreach (var pack in saveData.havePacks)
        {
            if (pack.packTypeData?.key != key) continue;
            packData = pack;
            return true;
        }
        return false;
    }

    public bool HavePack(string key) => TryGetPack(key, out _);

    public void AddPack(string key)
    {
        if (saveData == null || HavePack(key)) return;
        if (!PackDatabase.PACK_TYPE_DATAS.TryGetValue(key, out var type))
        {
            Log.Warning($"Pack '{key}' is not in the catalogue and was not added.");
            return;
        }
        saveData.havePacks.Add(PackData.CreatePack(type, PackDatabase.LEVEL_COUNT));
        var handlers = OnPackAdded;
        if (handlers != null)
        {
            foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
            {
                try
                {
                    handler(key);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"A listener of pack '{key}' failed");
                }
            }
        }
        Save();
    }

    /// <summary>The short name of the current pack: "" for none, "S" for the special pack, else the key without one leading "0".</summary>
    public static string GetActivePackName()
    {
        var type = activePacaData?.packTypeData;
        if (type == null) return "";
        if (type.purchaseType == PackData.PurchaseType.Special) return "S";
        return type.key.StartsWith('0') ? type.key[1..] : type.key;
    }

    /// <summary>A cleared pack stage: the current stage joins the current level's cleared stages (written with the next pack save).</summary>
    public static void OnPackStageClear()
    {
        if (activeLevelProgressData == null)
        {
            Log.Warning("A pack stage was cleared with no pack level selected; nothing was recorded.");
            return;
        }
        if (!activeLevelProgressData.completedStages.Contains(activeRoom)) activeLevelProgressData.completedStages.Add(activeRoom);
    }

    /// <summary>Whether a coin pack may be offered: the story chapter of its number has been completed.</summary>
    public static bool IsPackUnlocked(string key, StorySaveController storySave)
    {
        if (!PackDatabase.PACK_TYPE_DATAS.TryGetValue(key, out var type) || type.purchaseType != PackData.PurchaseType.Coin) return false;
        var number = PackDatabase.GetPackNumber(key);
        if (number == null) return false;
        return storySave.saveData?.GetChapter(number.Value - 1)?.IsCompleted(out _) ?? false;
    }

    /// <summary>Whether the balance covers the pack's price.</summary>
    public static bool CanAfford(string key, BasicSaveController basicSave) =>
        PackDatabase.PACK_TYPE_DATAS.TryGetValue(key, out var type) && basicSave.GetCoin() >= type.price;

    /// <summary>
    /// Buys a coin pack: only once the chapter of its number is completed and the balance covers
    /// the price; then the pack is added (pack file written) and paid for (basic file written).
    /// </summary>
    public PackPurchaseResult BuyPack(string key, BasicSaveController basicSave, StorySaveController storySave)
    {
        if (!PackDatabase.PACK_TYPE_DATAS.TryGetValue(key, out var type) || type.purchaseType != PackData.PurchaseType.Coin
            || PackDatabase.GetPackNumber(key) == null)
            return PackPurchaseResult.NotForSale;
        if (HavePack(key)) return PackPurchaseResult.AlreadyOwned;
        if (!IsPackUnlocked(key, storySave)) return PackPurchaseResult.ChapterNotCleared;
        if (!CanAfford(key, basicSave)) return PackPurchaseResult.NotEnoughCoins;
        AddPack(key);
        if (!HavePack(key)) return PackPurchaseResult.NotForSale;
        basicSave.AddCoin(-type.price);
        return PackPurchaseResult.Bought;
    }
}
