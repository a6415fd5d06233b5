/*
 * Checks the pack catalogue, the progress kept inside packs, and buying packs with coins.
 * PackSaveController holds the owned packs and writes pack.dat, while the pack, level and room
 * being played are static fields that tests set before calling the methods that use them. A
 * purchase joins three saves: the story save decides whether the pack is unlocked, the coin save
 * pays, and the pack save records it. Handlers on the static OnPackAdded event are removed in
 * finally blocks so that they do not outlive their test.
 */
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Save;

public class PackTests
{
    [Fact]
    public void The_catalogue_lists_the_special_pack_then_five_coin_packs()
    {
        // The keys are compared in order, and the price check below relies on it: it skips the
        // first entry as the special pack.
        Assert.Equal(new[] { "special_1", "01", "02", "03", "04", "05" }, PackDatabase.PACK_TYPE_DATAS.Keys);
        Assert.Equal((PackData.PurchaseType.Special, 0), (PackDatabase.PACK_TYPE_DATAS["special_1"].purchaseType, PackDatabase.PACK_TYPE_DATAS["special_1"].price));
        Assert.All(PackDatabase.PACK_TYPE_DATAS.Values.Skip(1), p => Assert.Equal((PackData.PurchaseType.Coin, 20), (p.purchaseType, p.price)));
        Assert.Equal(20, new PackTypeData().price);
        // The level index counts from 0 but the folder names count from 1.
        Assert.Equal("PackLevel/03/L1", PackDatabase.GetFolderPath("03", 0));
    }

    [Fact]
    public void A_pack_file_without_the_special_pack_gets_it_at_load_without_an_event()
    {
        using var scope = new SaveScope();
        // The file owns only pack 02, with stage 1 of its first level done; this progress must
        // survive the repair made at load.
        scope.WriteRawSave("pack.dat", "{\"havePacks\":[{\"packTypeData\":{\"key\":\"02\",\"purchaseType\":1,\"price\":20},\"packLevelProgressDatas\":[{\"index\":0,\"completedStages\":[1]}]}]}");
        var added = new List<string>();
        PackSaveController.OnPackAdded += added.Add;
        try
        {
            var packs = new PackSaveController();
            packs.Load();
            // The special pack is added after the packs read from the file, with five levels and
            // no stages done.
            Assert.Equal(new[] { "02", "special_1" }, packs.saveData!.havePacks.Select(p => p.packTypeData!.key));
            Assert.True(packs.TryGetPack("special_1", out var special));
            Assert.Equal(Enumerable.Range(0, 5), special!.packLevelProgressDatas.Select(l => l.index));
            Assert.All(special.packLevelProgressDatas, l => Assert.Empty(l.completedStages));
            Assert.True(packs.TryGetPack("02", out var two));
            Assert.Equal(new[] { 1 }, two!.packLevelProgressDatas[0].completedStages);
            // Keys are matched case-sensitively, and a failed lookup hands back null.
            Assert.False(packs.TryGetPack("Special_1", out var none));
            Assert.Null(none);
            Assert.Empty(added);
        }
        finally
        {
            PackSaveController.OnPackAdded -= added.Add;
        }
    }

    [Theory]
    [InlineData("01", "1")]
    [InlineData("05", "5")]
    [InlineData("special_1", "S")]
    [InlineData(null, "")]
    public void The_active_pack_name_is_short(string? key, string name)
    {
        using var scope = new SaveScope();
        // The name depends only on this static field, so no pack has to be owned or loaded. Null
        // stands for no active pack.
        PackSaveController.activePacaData = key == null ? null : PackData.CreatePack(PackDatabase.PACK_TYPE_DATAS[key], 5);
        Assert.Equal(name, PackSaveController.GetActivePackName());
    }

    [Fact]
    public void A_level_is_complete_once_all_four_stages_are_cleared_and_a_stage_counts_once()
    {
        using var scope = new SaveScope();
        var pack = PackData.CreatePack(PackDatabase.SpecialPack, 5);
        PackSaveController.activePacaData = pack;
        PackSaveController.activeLevelProgressData = pack.packLevelProgressDatas[2];
        // Stage 2 is cleared twice on purpose: it must be listed once, and four clears of three
        // different stages must not complete the level.
        foreach (var stage in new[] { 0, 1, 2, 2 })
        {
            // OnPackStageClear takes the stage from activeRoom and the level from
            // activeLevelProgressData, so both must be set before the call.
            PackSaveController.activeRoom = stage;
            PackSaveController.OnPackStageClear();
        }
        var level = pack.packLevelProgressDatas[2];
        Assert.Equal(new[] { 0, 1, 2 }, level.completedStages);
        Assert.False(level.IsComplete());
        PackSaveController.activeRoom = 3;
        PackSaveController.OnPackStageClear();
        Assert.True(level.IsComplete());
        Assert.True(level.IsCompleteStage(3));
        // Only one of the five levels is complete.
        Assert.False(pack.IsAllCompleted());
        // A pack without levels counts as complete, since no level is left open.
        Assert.True(PackData.CreatePack(PackDatabase.SpecialPack, 0).IsAllCompleted());
        Assert.Empty(scope.Files()); // written with the next pack save
    }

    [Fact]
    public void Adding_a_pack_raises_the_event_and_writes_once_and_unknown_keys_are_refused()
    {
        using var scope = new SaveScope();
        var packs = new PackSaveController();
        packs.Load();
        var added = new List<string>();
        PackSaveController.OnPackAdded += added.Add;
        try
        {
            packs.AddPack("03");
            var file = File.ReadAllText(scope.PathOf("pack.dat"));
            // The pack is already owned, so there must be no second event and no change to the
            // file.
            packs.AddPack("03");
            // Capturing starts just before the unknown key is used, so the warning found can only
            // come from that call.
            using var log = Log.Capture();
            packs.AddPack("99");
            Assert.Equal(new[] { "03" }, added);
            Assert.Equal(file, File.ReadAllText(scope.PathOf("pack.dat")));
            Assert.True(log.Contains(LogLevel.Warning, "'99'"));
            Assert.Equal(new[] { "special_1", "03" }, packs.saveData!.havePacks.Select(p => p.packTypeData!.key));
        }
        finally
        {
            PackSaveController.OnPackAdded -= added.Add;
        }
    }

    /// <summary>
    /// Pack 03 needs three completed chapters and 20 coins: 25 coins leave 5, 19 are too few, and
    /// two chapters are refused despite enough coins. The special pack is owned from the load on,
    /// yet the answer is NotForSale and not AlreadyOwned. Key 06 is not in the catalogue.
    /// </summary>
    public static TheoryData<string, int, int, PackPurchaseResult, int, bool> Purchases() => new()
    {
        // key, coins, chapters completed, result, coins after, owned after
        { "03", 25, 3, PackPurchaseResult.Bought, 5, true },
        { "03", 20, 5, PackPurchaseResult.Bought, 0, true },
        { "03", 19, 3, PackPurchaseResult.NotEnoughCoins, 19, false },
        { "03", 25, 2, PackPurchaseResult.ChapterNotCleared, 25, false },
        { "01", 20, 1, PackPurchaseResult.Bought, 0, true },
        { "01", 99, 0, PackPurchaseResult.ChapterNotCleared, 99, false },
        { "05", 99, 4, PackPurchaseResult.ChapterNotCleared, 99, false },
        { "special_1", 99, 5, PackPurchaseResult.NotForSale, 99, true },
        { "06", 99, 5, PackPurchaseResult.NotForSale, 99, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_needs_the_chapter_of_the_pack_number_and_the_price(string key, int coins, int chaptersCompleted,
        PackPurchaseResult result, int coinsAfter, bool owned)
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        var mgr = new SaveMgr();
        mgr.Init();
        // Coins and chapters are set in memory only, so no file exists before the purchase.
        mgr.basicSaveController.saveData!.coin = coins;
        var story = mgr.storySaveController.saveData!;
        // Completes the chapters from the first one on by marking each of their levels.
        for (var c = 0; c < chaptersCompleted; c++)
            foreach (var level in story.chapterProgressDatas[c].chapterLevelProgressDatas) level.isCompleted = true;

        Assert.Equal(result, mgr.packSaveController.BuyPack(key, mgr.basicSaveController, mgr.storySaveController));

        Assert.Equal(coinsAfter, mgr.basicSaveController.GetCoin());
        Assert.Equal(owned, mgr.packSaveController.HavePack(key));
        if (result == PackPurchaseResult.Bought)
        {
            Assert.Contains($"\"key\":\"{key}\"", scope.ReadSaveJson("pack.dat"));
            Assert.Contains($"\"coin\":{coinsAfter},", scope.ReadSaveJson("save.dat"));
        }
        else
        {
            // A refused purchase must write nothing at all, neither coins nor packs.
            Assert.Empty(scope.Files());
        }
    }

    [Fact]
    public void An_owned_pack_is_not_sold_twice()
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        var mgr = new SaveMgr();
        mgr.Init();
        // One sale at 20 leaves 30; a second one would leave 10.
        mgr.basicSaveController.saveData!.coin = 50;
        foreach (var level in mgr.storySaveController.saveData!.chapterProgressDatas[0].chapterLevelProgressDatas) level.isCompleted = true;
        Assert.True(PackSaveController.IsPackUnlocked("01", mgr.storySaveController));
        Assert.True(PackSaveController.CanAfford("01", mgr.basicSaveController));
        Assert.Equal(PackPurchaseResult.Bought, mgr.packSaveController.BuyPack("01", mgr.basicSaveController, mgr.storySaveController));
        Assert.Equal(PackPurchaseResult.AlreadyOwned, mgr.packSaveController.BuyPack("01", mgr.basicSaveController, mgr.storySaveController));
        Assert.Equal(30, mgr.basicSaveController.GetCoin());
    }
}
