/*
 * Gives play tests a controller, readable shortcuts to its parts, and control over time. Load
 * builds the controller, hooks up the outcome list and sets up the stage; until it runs, or a test
 * assigns controller itself, the shortcuts throw. Time moves only through the host, so step counts
 * are exact.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Play;

/// <summary>A stage world per test, headless, stepped one fixed step per frame.</summary>
public abstract class PlayFixture : GameTestBase
{
    protected GameController controller = null!;
    protected readonly List<(string sound, bool auto)> sounds = new();
    protected readonly List<StageOutcome> outcomes = new();

    protected PlayFixture()
    {
        StageArt.Enabled = false;
        // The steps of these tests are counted at game speed 1.
        GameController.TIME_SCALE = 1;
        Sfx.Played += OnSound;
    }

    private void OnSound(string s, bool auto) => sounds.Add((s, auto));

    protected Character Zombie => controller.zombie!;
    protected CharacterMovement Movement => Zombie.characterMovement!;
    protected BuildController Build => controller.BuildController!;
    protected TileGenerator Board => controller.tileGenerator!;

    protected GameController Load(StageData stage)
    {
        controller = PlayStage.Build();
        controller.OnOutcome += outcomes.Add;
        Assert.True(controller.SetUp(stage), "the stage should set up");
        return controller;
    }

    protected GameController Load(string[] rows, float successTime = 30f, (BuildItem.ItemType, int)[]? items = null,
        string[]? grounds = null, CharacterModel.ZombieType zombie = CharacterModel.ZombieType.BasicZombie) =>
        Load(StageText.Build(rows, successTime, items, grounds, zombie));

    /// <summary>One frame holding exactly one fixed step at the current game speed.</summary>
    protected void Step(int steps = 1)
    {
        // The engine multiplies the frame by the time scale, so dividing first cancels it: at
        // speed 4 a 0.02 s step needs a 0.005 s frame. The floor avoids dividing by zero.
        for (var i = 0; i < steps; i++) host.Frame(Time.fixedDeltaTime / Math.Max(1e-6f, Time.timeScale));
    }

    /// <summary>Steps until an outcome (or the limit of game seconds); answers it.</summary>
    protected StageOutcome? RunToOutcome(float maxSeconds = 120f)
    {
        // The default 120 s is about 6000 steps. Null comes back if they run out, so callers that
        // unwrap the result fail there.
        var steps = (int)(maxSeconds / Time.fixedDeltaTime);
        for (var i = 0; i < steps && controller.Outcome == null; i++) Step();
        return controller.Outcome;
    }

    protected (int x, int y) CellOf(Vector2 world)
    {
        // Rounds to the nearest centre, so a zombie at x = 1.4 still counts as in column 1.
        var p = world - Board.GetPosition(0, 0);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    protected Vector2 Pos(int x, int y) => Board.GetPosition(x, y);

    protected T ObjectAt<T>(int x, int y) where T : class =>
        Board.GetTile(x, y)!.gameObject.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} at ({x}, {y})");

    protected BuildTap Tap(BuildItem.ItemType item, int x, int y)
    {
        var builder = Build.GetBuilder(item) ?? throw new InvalidOperationException($"no {item} builder");
        // TapCell acts with the selected builder, so selection comes first.
        Build.BuilderChange(builder.GetName());
        return Build.TapCell((x, y));
    }
}
