/*
 * Checks how hints are bought, shown and divided over the board. A purchase starts at the hint
 * button and goes through the popup to a coin or an advertisement; it then either shows the whole
 * solution or, for a coin in a story stage not yet cleared, waits for the player to pick one of
 * the areas. Markers shown, coins, the saved use count and the button's state are compared after
 * it. Further tests check the geometry from HintController.AreasFor, both as plain numbers and on
 * an opened board.
 */
using Korvane;
using Korvane.Ads;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

public class HintTests : PlayScreenFixture
{
    // A 5 x 6 board with a solution block in every area (rows from the top; y = 5 is the top row).
    private static readonly string[] Rows5x6 =
    {
        "X....",
        ".....",
        ".....",
        ".....",
        ".....",
        "S....",
    };

    /// <summary>
    /// On a board 5 wide the lower half splits into columns 0-2 and 3-4, the upper half into 0-1
    /// and 2-4. Column 2 therefore belongs to area 0 below and to area 3 above.
    /// </summary>
    private static readonly string[] Hints5x6 =
    {
        "....w", // (4, 5): area 3
        ".w...", // (1, 4): area 2
        ".....",
        "...ww", // (3, 2), (4, 2): area 1
        "....w", // (4, 1): area 1
        ".w...", // (1, 0): area 0
    };

    /// <summary>
    /// Builds new stage data at each use. The six walls match the six hint blocks.
    /// </summary>
    private static StageData Board5x6 => Stage(Rows5x6, Hints5x6, items: new[] { (BuildItem.ItemType.Wall, 6) });

    /// <summary>
    /// Goes through the popup as a player would, with waits for it to open and close. The popup
    /// closes even when there is no coin to pay with. In an uncleared story stage an area still has
    /// to be chosen afterwards.
    /// </summary>
    private void BuyWithCoin()
    {
        Hints.OnHintButtonClick();
        Assert.True(IsShowing(PopupMgr.PopupId.Hint));
        Wait(0.4f);
        TapButton(screen.hintPopup!.coinButton);
        Wait(0.4f);
        Assert.False(IsShowing(PopupMgr.PopupId.Hint));
    }

    [Fact]
    public void A_coin_in_a_story_stage_not_cleared_buys_the_area_the_player_taps()
    {
        SelectStoryStage(cleared: false);
        Open(Board5x6);
        SetCoins(3);
        BuyWithCoin();

        Assert.True(Hints.IsChoosingArea);
        // The coin has opened the choice but no marker is shown until an area is picked.
        Assert.Empty(ShownMarkerCells());
        Assert.True(Hints.hintAreas.All(a => a.gameObject.activeSelf));
        // While the areas wait, a tap on the board places nothing: it picks area 1 instead.
        TapCell(4, 0);
        Wait(0.1f);

        Assert.Equal(new HashSet<(int, int)> { (3, 2), (4, 2), (4, 1) }, ShownMarkerCells());
        Assert.All(ShownMarkerCells(), c => Assert.InRange(c.Item1, 3, 4));
        // All six walls must still be in hand: the tap chose an area and was not passed on as a
        // placement.
        Assert.Equal(0, Build.GetBuilder(BuildItem.ItemType.Wall)!.NumberOfBuildable - 6);
        Assert.False(Controller.tileGenerator!.GetTile(4, 0)!.HasObject);
        Assert.Equal(2, Coins);
        Assert.Equal(1, Saves.missionSave.saveData!.useHintCount);
        Assert.False(Hints.IsChoosingArea);
        Assert.True(Hints.hintAreas.All(a => !a.gameObject.activeSelf));
        Assert.Equal(new[] { 1 }, Hints.useHintIndex);

        // The board takes blocks again.
        TapCell(2, 3);
        Assert.True(Controller.tileGenerator!.GetTile(2, 3)!.HasObject);
    }

    [Fact]
    public void Once_all_four_areas_are_bought_the_hint_button_does_nothing_and_bought_areas_are_not_offered_again()
    {
        SelectStoryStage(cleared: false);
        Open(Board5x6);
        SetCoins(5);
        for (var area = 0; area < 4; area++)
        {
            BuyWithCoin();
            // A bought area drops out of the next offer: 4 are active on the first pass, then 3, 2
            // and 1.
            Assert.Equal(4 - area, Hints.hintAreas.Count(a => a.gameObject.activeSelf));
            Hints.OnHintAreaClick(area);
            Wait(0.1f);
        }
        Assert.Equal(HintCells(Board5x6), ShownMarkerCells());
        // Five coins less one for each of the four areas.
        Assert.Equal(1, Coins);

        // Calls the handler directly, past the greyed button, to show that the handler itself
        // opens no popup when nothing is left.
        Hints.OnHintButtonClick();
        Assert.False(IsShowing(PopupMgr.PopupId.Hint));
        Assert.Equal(0, Popups.GetOpenPopupCount());
        Assert.False(screen.hintButton!.interactable);
    }

    [Theory]
    [InlineData(GameController.Mode.Story, true)]
    [InlineData(GameController.Mode.Pack, false)]
    public void A_coin_shows_the_whole_solution_in_a_cleared_story_stage_and_in_a_pack_stage(GameController.Mode mode, bool storyCleared)
    {
        // The pack case runs with the story stage not cleared, so the whole solution there must
        // come from the mode and not from the story's progress.
        SelectStoryStage(cleared: storyCleared);
        Open(Board5x6, mode);
        SetCoins(1);
        BuyWithCoin();
        Assert.False(Hints.IsChoosingArea);
        Assert.Equal(HintCells(Board5x6), ShownMarkerCells());
        Assert.Equal(0, Coins);
        Assert.Equal(1, Saves.missionSave.saveData!.useHintCount);
    }

    [Fact]
    public void Without_a_coin_the_coin_choice_takes_nothing_and_shows_nothing()
    {
        SelectStoryStage(cleared: false);
        Open(Board5x6);
        SetCoins(0);
        // The helper's tap is accepted and the popup closes, but the purchase ends in a toast: no
        // marker, no use counted and the coins stay at 0.
        BuyWithCoin();
        Assert.False(Hints.IsChoosingArea);
        Assert.Empty(ShownMarkerCells());
        Assert.Equal(0, Coins);
        Assert.Equal(0, Saves.missionSave.saveData!.useHintCount);
        Assert.Equal(HintController.NotEnoughCoinText, Toast.current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_advertisement_watched_to_the_end_shows_everything_and_one_closed_early_shows_nothing(bool watched)
    {
        SelectStoryStage(cleared: false);
        Open(Board5x6);
        // The stage is an uncleared story stage with coins at hand, so the checks at the end show
        // that an advertisement neither spends one nor asks for an area.
        SetCoins(4);
        Hints.OnHintButtonClick();
        Wait(0.4f);
        TapButton(screen.hintPopup!.adButton);
        Wait(0.5f);
        var ad = MobileAds.CurrentView;
        Assert.NotNull(ad);
        Assert.False(IsShowing(PopupMgr.PopupId.Hint));
        // The same close button is tapped in both cases and only the time differs: after 5.2 s the
        // reward is given, after 1 s it is not.
        if (watched)
        {
            Wait(5.2f);
            TapAt(ad!.CloseButtonCenter);
        }
        else
        {
            Wait(1f);
            TapAt(ad!.CloseButtonCenter);
        }
        Wait(0.2f);
        Assert.False(MobileAds.IsShowing);
        Assert.Equal(watched ? HintCells(Board5x6) : new HashSet<(int, int)>(), ShownMarkerCells());
        Assert.Equal(watched ? 1 : 0, Saves.missionSave.saveData!.useHintCount);
        Assert.Equal(4, Coins);
        Assert.False(Hints.IsChoosingArea);
    }

    [Fact]
    public void An_advertisement_that_is_not_ready_shows_the_loading_toast_and_never_rewards()
    {
        // Initialising again here leaves no advertisement ready when its button is tapped about
        // 0.4 s later.
        MobileAds.Initialize(new AdSettings(60f, 60f, 5f));
        Open(Board5x6);
        Hints.OnHintButtonClick();
        Wait(0.4f);
        TapButton(screen.hintPopup!.adButton);
        Wait(0.5f);
        Assert.Equal(LocalLocalization.GetString("ad_loading"), Toast.current);
        Assert.Null(MobileAds.CurrentView);
        Assert.Empty(ShownMarkerCells());
    }

    [Fact]
    public void Markers_follow_the_hint_codes_and_an_unknown_code_gets_the_wall_marker_with_a_warning()
    {
        // The k is the code without a marker of its own: it gives the warning and falls back to
        // the wall marker, although the stage offers crack walls. That is why Hint Wall appears
        // twice below.
        var stage = Stage(new[] { "X.....", "......", "S....." }, new[] { "w....T", "..k...", "p....." },
            items: new[] { (BuildItem.ItemType.Wall, 1), (BuildItem.ItemType.CrackWall, 1), (BuildItem.ItemType.ThunderWall, 1) });
        Open(stage, GameController.Mode.Pack);
        Assert.True(log.Contains(LogLevel.Warning, "Hint code 5"));
        var kinds = Hints.hintObjects.Select(o => o.name).ToList();
        // Rows from the bottom, columns from the left: (0,0) rod, (2,1) crack wall, (0,2) wall, (5,2) thunder wall.
        Assert.Equal(new[] { "Hint FishingRodMeat", "Hint Wall", "Hint Wall", "Hint ThunderWall" }, kinds);
        // Markers are created with the stage but stay inactive until a hint is bought.
        Assert.All(Hints.hintObjects, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void A_retry_keeps_the_markers_that_were_shown()
    {
        Open(Board5x6, GameController.Mode.Pack);
        // Gives the reward directly, without a popup, so the whole solution is showing before the
        // run begins.
        Hints.GetReward();
        Controller.Play();
        Wait(0.5f);
        Controller.ResetStage();
        Assert.Equal(HintCells(Board5x6), ShownMarkerCells());
    }

    // The story's boards (5 x 6, 6 x 8, 7 x 11) keep their quarters exactly.
    [Theory]
    [InlineData(5, 6, 0, -0.5f, -0.5f, 3f, 3f)]
    [InlineData(5, 6, 1, 2.5f, -0.5f, 2f, 3f)]
    [InlineData(5, 6, 2, -0.5f, 2.5f, 2f, 3f)]
    [InlineData(5, 6, 3, 1.5f, 2.5f, 3f, 3f)]
    [InlineData(6, 8, 1, 2.5f, -0.5f, 3f, 4f)]
    [InlineData(6, 8, 2, -0.5f, 3.5f, 3f, 4f)]
    [InlineData(7, 11, 0, -0.5f, -0.5f, 4f, 6f)]
    [InlineData(7, 11, 1, 3.5f, -0.5f, 3f, 6f)]
    [InlineData(7, 11, 2, -0.5f, 5.5f, 3f, 5f)]
    [InlineData(7, 11, 3, 2.5f, 5.5f, 4f, 5f)]
    public void Areas_are_placed_by_board_width_with_their_box_starting_at_their_position(int width, int height, int area, float x, float y, float w, float h)
    {
        // Exit in the top left corner, entrance in the bottom left, floor elsewhere: the smallest
        // content a board of this size needs here.
        var rows = Enumerable.Range(0, height).Select(r => r == 0 ? "X" + new string('.', width - 1) : r == height - 1 ? "S" + new string('.', width - 1) : new string('.', width)).ToArray();
        Open(Stage(rows, rows.Select(_ => new string('.', width)).ToArray()));
        var a = Hints.hintAreas[area];
        Assert.Equal(area, a.index);
        // Cell centres lie on whole numbers and edges on halves. For 7 x 11, area 3 starts at
        // (2.5, 5.5) with size 4 x 5 and so holds columns 3-6 and rows 6-10.
        Assert.Equal(new System.Numerics.Vector2(x, y), a.transform.localPosition);
        Assert.Equal(new System.Numerics.Vector2(w, h), a.boxCollider!.size);
        // The box is centred on its offset, so half the size makes it start at the area's
        // position.
        Assert.Equal(new System.Numerics.Vector2(w, h) * 0.5f, a.boxCollider.offset);
        Assert.Equal(new System.Numerics.Vector2(w, h), a.view!.size);
    }

    [Theory]
    [InlineData(4, 6)]
    [InlineData(8, 9)]
    public void Boards_of_other_widths_are_split_into_four_areas_that_cover_every_cell(int width, int height)
    {
        var rows = Enumerable.Range(0, height).Select(r => r == 0 ? "X" + new string('.', width - 1) : r == height - 1 ? "S" + new string('.', width - 1) : new string('.', width)).ToArray();
        Open(Stage(rows, rows.Select(_ => new string('.', width)).ToArray()));
        var origin = Controller.tileGenerator!.GetPosition(0, 0);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var p = Controller.tileGenerator.GetPosition(x, y);
            // Exactly one: with none the cell's hint could not be bought, with two a tap there
            // would be ambiguous.
            Assert.Equal(1, Hints.hintAreas.Count(a => a.Contains(p)));
        }
        // The areas' parent sits on the centre of cell (0, 0), which lets their local positions be
        // given in board cells.
        Assert.Equal(origin, Hints.transform.position);
    }

    [Fact]
    public void Every_board_size_is_split_into_areas_that_cover_its_cells_exactly()
    {
        // Works on the computed rectangles alone, without opening a stage, so all sizes up to the
        // largest side can be tried.
        for (var width = 1; width <= StageCheck.MAX_SIDE; width++)
        for (var height = 1; height <= StageCheck.MAX_SIDE; height++)
        {
            var areas = HintController.AreasFor(width, height);
            Assert.Equal(4, areas.Length);
            // Counts how many areas claim each cell; the count must be 1 everywhere at the end.
            var owners = new int[width, height];
            foreach (var (pos, size) in areas)
            {
                Assert.True(size.X >= 0 && size.Y >= 0, $"{width} x {height}: negative area {size}");
                // An area without width or height holds no cells, so its position does not matter.
                if (size.X == 0 || size.Y == 0) continue;
                // Corners on the cells' edges, inside the board.
                Assert.True(pos.X >= -0.5f && pos.Y >= -0.5f && pos.X + size.X <= width - 0.5f && pos.Y + size.Y <= height - 0.5f,
                    $"{width} x {height}: area at {pos} of {size} leaves the board");
                // Adding a half turns an edge into the index of the first cell: -0.5 gives 0 and
                // 2.5 gives 3. With a width of 2, the loop below then marks columns 3 and 4.
                Assert.Equal(pos.X + 0.5f, MathF.Round(pos.X + 0.5f));
                Assert.Equal(pos.Y + 0.5f, MathF.Round(pos.Y + 0.5f));
                for (var x = (int)(pos.X + 0.5f); x < pos.X + 0.5f + size.X; x++)
                for (var y = (int)(pos.Y + 0.5f); y < pos.Y + 0.5f + size.Y; y++)
                    owners[x, y]++;
            }
            for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                Assert.True(owners[x, y] == 1, $"{width} x {height}: cell ({x}, {y}) lies in {owners[x, y]} areas");
            // Only a board one cell wide or high leaves an area without cells.
            if (width >= 2 && height >= 2) Assert.All(areas, a => Assert.True(a.size.X >= 1 && a.size.Y >= 1));
        }
    }

    // 7 x 5 and 7 x 7 had areas over the top bar, 5 x 7 a row in no area; 6 x 5 and 7 x 8 are stage sizes too.
    [Theory]
    [InlineData(7, 5)]
    [InlineData(7, 7)]
    [InlineData(5, 6)]
    [InlineData(5, 7)]
    [InlineData(6, 5)]
    [InlineData(7, 8)]
    [InlineData(2, 2)]
    public void The_areas_of_a_board_cover_it_exactly_and_are_drawn_inside_its_picture(int width, int height)
    {
        var rows = Enumerable.Range(0, height).Select(r => r == 0 ? "X" + new string('.', width - 1) : r == height - 1 ? "S" + new string('.', width - 1) : new string('.', width)).ToArray();
        Open(Stage(rows, rows.Select(_ => new string('.', width)).ToArray()));
        var board = Controller.tileGenerator!;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            Assert.Equal(1, Hints.hintAreas.Count(a => a.Contains(board.GetPosition(x, y))));

        var cam = Camera.main!;
        // Cell positions are centres, so half a cell is added outwards to reach the board's outer
        // corners.
        var (lo, hi) = (cam.WorldToScreen(board.GetPosition(0, 0) - new System.Numerics.Vector2(0.5f)),
                        cam.WorldToScreen(board.GetPosition(width - 1, height - 1) + new System.Numerics.Vector2(0.5f)));
        // Taking the smaller coordinate and the absolute difference gives a proper rectangle
        // whichever way the screen's axes run against the world's.
        var picture = new Rect(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Abs(hi.X - lo.X), MathF.Abs(hi.Y - lo.Y));
        // Half a unit is allowed here and below for rounding in the projection.
        Assert.True(picture.y >= PlayScene.VIEW_AREA.y - 0.5f, $"the board's picture {picture} reaches over the top bar");
        foreach (var a in Hints.hintAreas)
        {
            var p = cam.WorldToScreen(a.transform.position);
            // The view is drawn from the area's position, its lower corner, so adding the size
            // gives the opposite one.
            var q = cam.WorldToScreen(a.transform.position + a.view!.size);
            Assert.True(MathF.Min(p.X, q.X) >= picture.x - 0.5f && MathF.Max(p.X, q.X) <= picture.xMax + 0.5f
                        && MathF.Min(p.Y, q.Y) >= picture.y - 0.5f && MathF.Max(p.Y, q.Y) <= picture.yMax + 0.5f,
                $"area {a.index + 1} ({p} to {q}) is drawn outside the board's picture {picture}");
        }
    }

    [Fact]
    public void On_a_board_one_cell_high_only_the_areas_with_cells_are_offered_and_they_are_all_there_is_to_buy()
    {
        SelectStoryStage(cleared: false);
        // With one row the two upper areas have no cells, so only 0 and 1 may be offered.
        var board = Stage(new[] { "X...S" }, new[] { "..w.w" }, items: new[] { (BuildItem.ItemType.Wall, 2) });
        Open(board);
        SetCoins(5);
        BuyWithCoin();
        Assert.Equal(new[] { 0, 1 }, Hints.hintAreas.Where(a => a.gameObject.activeSelf).Select(a => a.index));
        Hints.OnHintAreaClick(0);
        Wait(0.1f);
        BuyWithCoin();
        Hints.OnHintAreaClick(1);
        Wait(0.1f);
        // Two purchases are enough: areas without cells must not count as still to buy, or the
        // button would stay active with nothing behind it.
        Assert.True(Hints.AllAreasBought);
        Assert.Equal(HintCells(board), ShownMarkerCells());
        Assert.False(screen.hintButton!.interactable);
    }

    [Fact]
    public void The_hint_button_is_greyed_when_there_is_nothing_left_to_buy()
    {
        Open(Board5x6, GameController.Mode.Pack);
        Assert.True(screen.hintButton!.interactable);
        Hints.GetReward();
        // Read without stepping a frame, so the button has to be greyed by the reward itself.
        Assert.False(screen.hintButton.interactable);
    }

    [Fact]
    public void A_stage_without_a_solution_layer_offers_no_hint()
    {
        // The hint layer has the right size but holds only dots, which counts as having no hints.
        Open(Stage(Rows5x6, Rows5x6.Select(r => new string('.', r.Length)).ToArray()));
        Assert.False(Hints.HasHints);
        Assert.False(screen.hintButton!.interactable);
    }
}
