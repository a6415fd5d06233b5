using Korvane.Shop;
using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>"save.dat": coins, owned block skins, tutorial flags and time stamps.</summary>
public class BasicSaveController : SaveController<BasicSaveData>
{
    public const string FILE_NAME = "save.dat";

    /// <summary>Listeners taking the new coin balance.</summary>
    public event Action<int>? onCoinChanged;

    protected override string GetSavePath() => PlayerData.PathOf(FILE_NAME);


    public override void Load()
    {
        var read = ReadFile();
        if (read == null)
        {
            saveData = BasicSaveData.CreateNew();
            return;
        }
        read.Repair();
        read.visitCount += 1;
        // Every player owns the gold skin.
        if (!read.haveBlockSkins.Contains(BlockSkin.BlockSkinType.Gold))
            read.haveBlockSkins.Add(BlockSkin.BlockSkinType.Gold);
        if (!read.haveBlockSkins.Contains(read.activeBlockSkin))
        {
            var owned = read.haveBlockSkins.Contains(BlockSkin.BlockSkinType.Basic) ? BlockSkin.BlockSkinType.Basic : BlockSkin.BlockSkinType.Gold;
            Log.Warning($"Save file '{SavePath}' chose the {read.activeBlockSkin} skin, which it does not own; {owned} is used instead.");
            read.activeBlockSkin = owned;
        }
        saveData = read;
    }

    public override void Save()
    {
        if (saveData == null) return;
        var before = saveData.lastSaveTime;
        saveData.lastSaveTime = SaveTime.Now();
        // A write that did not happen must not leave a stamp saying it did.
        if (!WriteFile()) saveData.lastSaveTime = before;
        else HasUnsavedReward = false;
    }

    public int GetCoin() => saveData?.coin ?? 0;

    public void SetCoin(int coin)
    {
        if (saveData == null) return;
        saveData.coin = coin;
        RaiseCoinChanged();
        Save();
    }

    /// <summary>Adds (or with a negative amount spends) coins. Callers check the balance before spending.</summary>
    public void AddCoin(int amount)
    {
        if (saveData == null) return;
        saveData.coin += amount;
        RaiseCoinChanged();
        Save();
    }

    /// <summary>Whether coins of a collected mission are in memory but not yet in the file.</summary>
    public bool HasUnsavedReward { get; private set; }

    /// <summary>
    /// Pays a mission's reward: the coins and the mark that it was paid go into the file in one write.
    /// False when that write failed (the coins stay in memory and go with the next write).
    /// </summary>
    public bool PayMissionReward(int missionKey, int amount)
    {
        if (saveData == null) return false;
        saveData.paidMissionRewards ??= new List<int>();
        if (saveData.paidMissionRewards.Contains(missionKey))
        {
            Log.Warning($"The reward of mission {missionKey} was paid before; it is not paid again.");
            return true;
        }
        saveData.paidMissionRewards.Add(missionKey);
        saveData.coin += amount;
        HasUnsavedReward = true;
        RaiseCoinChanged();
        Save();
        return LastSaveSucceeded;
    }

    /// <summary>Whether the coins of a mission's reward are in this record.</summary>
    public bool WasRewardPaid(int missionKey) => saveData?.paidMissionRewards?.Contains(missionKey) ?? false;

    public void AddBlockSkin(BlockSkin.BlockSkinType skinType)
    {
        if (saveData == null) return;
        if (!saveData.haveBlockSkins.Contains(skinType)) saveData.haveBlockSkins.Add(skinType);
        Save();
    }

    public bool HasBlockSkin(BlockSkin.BlockSkinType skinType) => saveData?.haveBlockSkins.Contains(skinType) ?? false;

    /// <summary>Time since the data-caution reminder was last shown.</summary>
    public TimeSpan TimeElapsedFromLastConnection()
    {
        var last = saveData == null ? SaveTime.UtcNow() : SaveTime.FromStamp(saveData.lastShowedDataCapution);
        return SaveTime.UtcNow() - last;
    }

    public void SetLastShowedDataCapution()
    {
        if (saveData == null) return;
        saveData.lastShowedDataCapution = SaveTime.Now();
        Save();
    }

    private void RaiseCoinChanged()
    {
        var coin = GetCoin();
        if (onCoinChanged == null) return;
        foreach (var listener in onCoinChanged.GetInvocationList().Cast<Action<int>>())
        {
            try
            {
                listener(coin);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A coin listener failed");
            }
        }
    }
}
