/*
 * Plays small boards, written as text rows, on the test host and checks what the zombie's pictures
 * show: worn armour, fall frames, mirroring, hearts and eaten bait. A test opens a stage, takes
 * the objects it will watch from Controller, presses start, then steps the host until a state or
 * position is reached. StepUntil is given a limit and its result is asserted, so a walk that never
 * gets there fails the test. Cell positions come from the tile generator, so expected heights are
 * measured from the board itself.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>How the zombie's pictures follow what happens to it, with the pictures on.</summary>
public class ZombieLookTests : PlayScreenFixture
{
    /// <summary>
    /// One row of dots, as long as the board row, so both layers have the same width. It serves
    /// only single-row boards; a board with two rows has to pass its own hint rows.
    /// </summary>
    private static string[] NoHints(string row) => new[] { new string('.', row.Length) };

    // Armour at 2, then the hole at 4: oiled first it sinks for good, clean it jumps.
    [Theory]
    [InlineData("S.a.l.o...X", true)]
    [InlineData("S.a...o...X", false)]
    public void The_worn_armour_sinks_with_the_zombie_and_stays_on_its_head_otherwise(string row, bool sinks)
    {
        Open(Stage(new[] { row }, NoHints(row), successTime: 600f));
        TapButton(screen.startButton);
        var zombie = Controller.zombie!;
        // The look object is already there before the armour is picked up, so it can be held now
        // and its active flag polled.
        var armour = zombie.armorLook!;
        Assert.True(host.StepUntil(() => armour.activeSelf, 30f));
        Assert.Equal(1f, armour.transform.lossyScale.Y, 3);

        // Column 6 is the 'o' in both rows; the 'l' of the first row stands before it, at column
        // 4.
        var hole = Controller.tileGenerator!.GetTile(6, 0)!.transform.position;
        if (sinks)
        {
            // Clear is reached while the sinking may still be playing, so time runs on before the
            // final size and height are read.
            Assert.True(host.StepUntil(() => Controller.CurrentState == GameController.State.Clear, 30f));
            Wait(1.2f);
            Assert.Equal(GameController.ClearType.ArmorFall, Controller.Outcome!.Value.clearType);
            // Small, and down at the hole where the zombie's last picture shows it, not a cell above it.
            Assert.True(armour.transform.lossyScale.Y < 0.3f);
            // Heights grow upwards, so this range lies wholly below the middle of the hole's tile.
            Assert.InRange(armour.transform.position.Y, hole.Y - 0.4f, hole.Y - 0.1f);
            // The status icons came down with the head, to just over the hole's rim.
            Assert.InRange(zombie.characterStateIconController!.holder!.position.Y, hole.Y + 0.3f, hole.Y + 0.6f);
        }
        else
        {
            // Being half a unit past the middle of the hole shows that the zombie crossed it; the
            // armour must then have kept its full size and the zombie's own height.
            Assert.True(host.StepUntil(() => zombie.transform.position.X > hole.X + 0.5f, 30f));
            Assert.Equal(1f, armour.transform.lossyScale.Y, 3);
            Assert.Equal(zombie.transform.position.Y, armour.transform.position.Y, 3);
            Assert.Equal(zombie.transform.position.Y + ActorPrefabs.ICON_ROW_HEIGHT, zombie.characterStateIconController!.holder!.position.Y, 3);
        }
    }
    /// <summary>
    /// The oil at column 2 makes the zombie fall at the 'o' at column 4. Without armour the fall
    /// does not end the stage, and movement goes from Fall back to Move, which is when the climb
    /// starts.
    /// </summary>
    [Fact]
    public void After_a_fall_the_zombie_climbs_out_through_the_fall_pictures_backwards()
    {
        const string row = "S.l.o.....X";
        Open(Stage(new[] { row }, NoHints(row), successTime: 600f));
        TapButton(screen.startButton);
        var movement = Controller.zombie!.characterMovement!;
        var pose = Controller.zombie.GetComponentInChildren<FallPose>()!;
        Assert.True(host.StepUntil(() => movement.CurrentState == CharacterMovement.AnimationState.Fall, 30f));
        Assert.True(host.StepUntil(() => movement.CurrentState == CharacterMovement.AnimationState.Move, 5f));

        // The frame is taken before the first step, so the list starts with the picture shown as
        // Move returns. With the 15 steps below it holds 16 entries.
        var shown = new List<int?> { pose.FallFrame };
        for (var i = 0; i < 15; i++)
        {
            host.Step(1);
            shown.Add(pose.FallFrame);
            // A null frame means no fall picture is showing; otherwise the body must show the very
            // sprite that the frame number names.
            if (pose.FallFrame is { } f) Assert.Same(pose.fallFrames[f], pose.bodySprite!.sprite);
        }
        // Only the unbroken run up to the first null counts as the climb. A fall picture that came
        // back later would be caught by the check on the skipped rest.
        var climb = shown.TakeWhile(f => f != null).Select(f => f!.Value).ToList();
        Assert.Equal(FallPose.FallPoses.Count - 1, climb[0]);
        Assert.Equal(0, climb[^1]);
        // The sort allows repeats, so a picture may last several steps: 3, 3, 2, 1, 0 passes,
        // while 3, 1, 2, 0 fails.
        Assert.Equal(climb.OrderByDescending(f => f), climb);
        Assert.All(shown.Skip(climb.Count), f => Assert.Null(f));
        // The walk went on meanwhile, and the zombie stands again.
        Assert.Equal(CharacterMovement.AnimationState.Move, movement.CurrentState);
        Assert.False(pose.IsClimbing);
    }
    [Fact]
    public void A_retry_stands_the_zombie_as_it_first_stood_whichever_way_the_last_walk_went()
    {
        // The walk goes right, the way the pictures are drawn mirrored.
        Open(Stage(new[] { ".........X", "S........." }, new[] { "..........", ".........." }, successTime: 600f));
        var sprite = Controller.zombie!.GetComponentInChildren<SpriteRenderer>()!;
        // Only a change from this value matters below, so the test does not depend on which way
        // flipX faces.
        var first = sprite.flipX;
        TapButton(screen.startButton);
        Assert.True(host.StepUntil(() => sprite.flipX != first, 10f));
        TapButton(screen.retryButton);
        host.Step(2);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        Assert.Equal(first, sprite.flipX);
    }
    // board, zombie -> hearts full and empty just after the burn
    [Theory]
    [InlineData("S.f.....X", CharacterModel.ZombieType.BasicZombie, 2, 1)]
    [InlineData("Sl.f....X", CharacterModel.ZombieType.BasicZombie, 1, 2)]
    [InlineData("S.f.....X", CharacterModel.ZombieType.FatZombie, 4, 1)]
    public void A_burn_shows_the_points_left_for_a_moment(string row, CharacterModel.ZombieType zombie, int full, int empty)
    {
        // The zombie type is set on the stage before Open, because Open is what creates the zombie
        // from it.
        var stage = Stage(new[] { row }, NoHints(row), successTime: 600f);
        stage.zombieType = zombie;
        Open(stage);
        var hp = Controller.zombie!;
        var hearts = hp.GetComponentInChildren<HitPointsRow>()!;
        TapButton(screen.startButton);
        Assert.True(host.StepUntil(() => hearts.Showing, 30f));
        // The model's hp is the full total and is not lowered by the burn: 2 full and 1 empty make
        // 3 for the basic zombie, 4 and 1 make 5 for the fat one. With oil, one burn costs 2
        // points.
        Assert.Equal(full + empty, hp.characterModel!.hp);
        // Copied to a list, so the same hearts can be checked again after the row has been hidden.
        var shown = hearts.Hearts.Where(h => h.gameObject.activeSelf).ToList();
        Assert.Equal(full, shown.Count(h => h.sprite == hearts.fullHeart));
        Assert.Equal(empty, shown.Count(h => h.sprite == hearts.emptyHeart));
        Assert.All(shown, h => Assert.True(h.visible));
        // Left to right, over the zombie.
        Assert.Equal(shown.OrderBy(h => h.transform.position.X), shown);
        // The mean of the hearts' positions equals the zombie's only if the row is centred over
        // it.
        Assert.Equal(hp.transform.position.X, shown.Average(h => h.transform.position.X), 3);

        Wait(HitPointsRow.SHOW_TIME / 2f + 0.5f); // game time runs at the walking speed (2)
        Assert.False(hearts.Showing);
        Assert.All(shown, h => Assert.False(h.visible));
    }

    [Fact]
    public void No_hearts_are_shown_for_the_burn_that_knocks_the_zombie_out()
    {
        const string row = "Sfff....X";
        Open(Stage(new[] { row }, NoHints(row), successTime: 600f));
        var hearts = Controller.zombie!.GetComponentInChildren<HitPointsRow>()!;
        TapButton(screen.startButton);
        Assert.True(host.StepUntil(() => Controller.zombie.IsDead, 30f));
        // One more step after the death gives the row its chance to react before it is checked.
        host.Step(1);
        Assert.False(hearts.Showing);
    }
    [Theory]
    [InlineData("S..m...X")]
    [InlineData("S..M...X")] // the meat carried on a foothold
    public void An_eaten_bait_goes_into_the_zombies_mouth_before_it_is_gone(string row)
    {
        Open(Stage(new[] { row }, NoHints(row), successTime: 600f));
        // The bait is at column 3 in both rows, alone or on its foothold.
        var meatCell = Controller.tileGenerator!.GetTile(3, 0)!.transform.position;
        TapButton(screen.startButton);
        Assert.True(host.StepUntil(() => Objects.FindAll<EatenLook>().Length > 0, 30f));
        // The meat object is gone as soon as the look appears, so the look is an object of its own
        // that starts near the meat's cell.
        Assert.Empty(Objects.FindAll<GimmickMeat>());
        var look = Objects.FindAll<EatenLook>().Single();
        var start = look.transform.position;
        Assert.True(Vector2.Distance(start, meatCell) < 0.3f);
        // Three steps are enough to see it rising and shrinking, and few enough that it still
        // exists.
        host.Step(3);
        Assert.True(look.transform.position.Y > start.Y);
        Assert.True(look.transform.localScale.X < 1f);
        Wait(EatenLook.TIME);
        Assert.Empty(Objects.FindAll<EatenLook>());
    }
}
