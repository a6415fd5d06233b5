using System.Text.Json.Serialization;
using Korvane.Shop;

namespace Korvane.Save;

/// <summary>The record of "save.dat": coins, skins, tutorial flags and time stamps.</summary>
public class BasicSaveData
{
    /// <summary>An hour short of the data-caution interval, so the first reminder comes an hour after the first start.</summary>
    public static readonly TimeSpan NewSaveCautionAge = TimeSpan.FromHours(167);

    public int version;
    public int coin;
    public bool showedPlayTutorial;
    public bool showedMainTutorial;
    public long lastSaveTime;
    public long lastShowedDataCapution;
    public int visitCount;
    public BlockSkin.BlockSkinType activeBlockSkin;
    public List<BlockSkin.BlockSkinType> haveBlockSkins;
    /// <summary>
    /// Missions whose coins are in <see cref="coin"/>, written in the same step as the coins so a
    /// mission file that did not get written after them cannot pay the reward again. Older readers skip
    /// it, and it is left out of the file until a reward is paid.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<int>? paidMissionRewards;

    public BasicSaveData()
    {
        var now = SaveTime.UtcNow();
        lastSaveTime = SaveTime.ToStamp(now);
        lastShowedDataCapution = SaveTime.ToStamp(now - NewSaveCautionAge);
        visitCount = 1;
        activeBlockSkin = BlockSkin.BlockSkinType.Basic;
        haveBlockSkins = new List<BlockSkin.BlockSkinType>();
    }

    /// <summary>The record of a first start.</summary>
    public static BasicSaveData CreateNew()
    {
        var data = new BasicSaveData
        {
            version = SaveMgr.VERSION,
            coin = 0,
            lastShowedDataCapution = SaveTime.ToStamp(SaveTime.UtcNow() - NewSaveCautionAge),
        };
        data.haveBlockSkins.Add(BlockSkin.BlockSkinType.Basic);
        data.haveBlockSkins.Add(BlockSkin.BlockSkinType.Gold);
        return data;
    }

    /// <summary>Fills holes that a hand-edited or damaged file may leave (a null list).</summary>
    internal void Repair()
    {
        haveBlockSkins ??= new List<BlockSkin.BlockSkinType>();
    }
}
