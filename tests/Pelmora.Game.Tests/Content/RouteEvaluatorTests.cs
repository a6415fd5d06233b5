/*
 * Plays random wall sets through RouteEvaluator and through AstarPathFinder and demands the same
 * answer from both. One evaluator serves all 400 trials of a board: walls are added, evaluated and
 * removed again, while the path finder gets a new node grid each time.
 */
using Korvane;
using Pelmora.Game.Authoring;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Content;

/// <summary>The solver's cheap evaluator against the game's own route search, on bit masks and on large boards.</summary>
public class RouteEvaluatorTests : GameTestBase
{
    // width, height: 7 x 11 is flooded as masks, 13 x 11 cell by cell
    [Theory]
    [InlineData(7, 11)]
    [InlineData(13, 11)]
    public void Lengths_and_refusals_match_the_route_search_on_random_walls(int w, int h)
    {
        // Seeding from the size gives each board its own repeatable walls: 711 for 7 x 11 and 1311
        // for 13 x 11.
        var rng = new Random(w * 100 + h);
        var rows = Enumerable.Range(0, h).Select(_ => new string('.', w).ToCharArray()).ToArray();
        rows[h - 1][0] = 'S';
        rows[0][w - 1] = 'X';
        rows[0][0] = 'X';
        for (var i = 0; i < w * h / 6; i++)
        {
            var (x, r) = (rng.Next(w), rng.Next(h));
            if (rows[r][x] == '.') rows[r][x] = '#';
        }
        var stage = StageText.Build(rows.Select(r => new string(r)).ToArray());
        var board = StageBoard.Create(stage, out var error);
        Assert.True(board != null, error);
        var eval = new RouteEvaluator(board!);
        // 7 x 11 has 77 cells and uses masks; 13 x 11 has 143, over the limit of 128, and does
        // not.
        Assert.Equal(w * h <= 128, eval.UsesMasks);
        var finder = new AstarPathFinder();
        var free = Enumerable.Range(0, w * h).Where(c => !board!.Blocked[c] && c != board.Entrance && !board.Exits.Contains(c)).ToArray();
        var refused = 0;
        for (var trial = 0; trial < 400; trial++)
        {
            var walls = Enumerable.Range(0, 1 + rng.Next(6)).Select(_ => free[rng.Next(free.Length)]).Distinct().ToArray();
            foreach (var c in walls) eval.Add(c);
            var got = eval.Evaluate();
            // Without this the walls would pile up from trial to trial and the two sides would
            // judge different boards.
            foreach (var c in walls) eval.Remove(c);

            var nodes = new Node[h, w];
            for (var c = 0; c < w * h; c++) nodes[c / w, c % w] = new Node(board!.Blocked[c] || walls.Contains(c), c % w, c / w);
            var start = board!.XY(board.Entrance);
            var lengths = board.Exits.Select(e => finder.HasPath(start, board.XY(e), nodes) ? finder.FinalNodeList.Count : 0).ToList();
            // A length of 0 stands for an exit with no path, and one such exit refuses the whole
            // set: lengths 0 and 15 give REFUSED, 12 and 15 give 12.
            var expected = lengths.Contains(0) ? RouteEvaluator.REFUSED : lengths.Min();
            if (expected == RouteEvaluator.REFUSED) refused++;
            Assert.True(expected == got, $"walls {string.Join(",", walls.Select(board.XY))}: expected {expected}, got {got}");
        }
        Assert.InRange(refused, 1, 399); // both answers were met
    }
}
