/*
 * Feeds raw text to AuthoringJob's static parsers without starting a tool: lists of problems, the
 * grade, the solved flag and the progress lines. Text a parser can't use has to come back as an
 * empty list, null or false, not as an exception. The last test covers what EditorPanel draws from
 * a share of progress, where NaN stands for an unknown one.
 */
using Korvane;

namespace Pelmora.Game.Tests.Editor;

/// <summary>Reading the authoring tool's answers in the editor.</summary>
public class AuthoringJobTests
{
    /// <summary>
    /// Only strings inside an object's problems array count, so 7 and null are passed over and a
    /// bare array gives nothing. In the last case 99999999999 is too big for a 32-bit coordinate:
    /// the problem still counts, but the first cell found is 2,5.
    /// </summary>
    [Theory]
    [InlineData("{\"file\":\"a\",\"ok\":true,\"problems\":[]}\n{\"stages\":1,\"ok\":1,\"failed\":0}", 0, null)]
    [InlineData("{\"file\":\"a\",\"ok\":false,\"problems\":[\"the builder refuses the hint Wall at (3, 4): occupied\",\"no exit\"]}\n{\"stages\":1}", 2, "3,4")]
    [InlineData("warming up\n{\"file\":\"a\",\"ok\":false,\"problems\":[\"the hint layer does not clear the stage\"]}", 1, null)]
    [InlineData("not json at all", 0, null)]
    [InlineData("[\"no exit\"]", 0, null)]
    [InlineData("{\"problems\":[7,null,\"no exit\"]}", 1, null)]
    [InlineData("{\"problems\":[\"a wall at (99999999999, 4)\",\"a wall at (2, 5)\"]}", 2, "2,5")]
    public void Verify_answers_give_their_problems_and_the_cells_they_name(string output, int count, string? firstCell)
    {
        var problems = AuthoringJob.Problems(output);
        Assert.Equal(count, problems.Count);
        Assert.Equal(firstCell, problems.Select(p => p.cell).FirstOrDefault(c => c != null) is { } c ? $"{c.x},{c.y}" : null);
    }

    /// <summary>
    /// The answer may be a bare object or an array holding one; a null difficulty and empty output
    /// both give null.
    /// </summary>
    [Theory]
    [InlineData("{\"file\":\"a\",\"difficulty\":3.25}", 3.25)]
    [InlineData("[{\"file\":\"a\",\"difficulty\":1.5}]", 1.5)]
    [InlineData("{\"file\":\"a\",\"difficulty\":null}", null)]
    [InlineData("", null)]
    public void Grade_answers_give_the_difficulty(string output, double? difficulty) =>
        Assert.Equal(difficulty, AuthoringJob.Difficulty(output));

    /// <summary>
    /// Unlike the grade, an answer wrapped in an array counts as not solved.
    /// </summary>
    [Theory]
    [InlineData("{\"solved\":true,\"complete\":true}", true)]
    [InlineData("{\"solved\":false}", false)]
    [InlineData("oops", false)]
    [InlineData("[{\"solved\":true}]", false)]
    public void Solve_answers_say_whether_the_stage_was_solved(string output, bool solved) =>
        Assert.Equal(solved, AuthoringJob.Solved(output));

    /// <summary>
    /// Null means the line is no valid progress report, while NaN is a report whose share is
    /// unknown. The word has to open the line, the number has to lie in 0 to 1, and a decimal comma
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("progress 0.4215", 0.4215)]
    [InlineData("progress 0", 0.0)]
    [InlineData("progress 1", 1.0)]
    [InlineData("progress -", double.NaN)]
    [InlineData("progress 1.5", null)]
    [InlineData("progress 0,5", null)]
    [InlineData("progress", null)]
    [InlineData("[Warning] progress 0.5", null)]
    public void Progress_lines_give_the_share_done_or_unknown(string line, double? share) =>
        Assert.Equal(share, AuthoringJob.ParseProgress(line));

    [Fact]
    public void The_bar_fills_up_to_the_share_and_without_one_sweeps_inside_its_track()
    {
        Assert.Equal((0f, 0.4f), EditorPanel.FillOf(0.4, 3));
        Assert.Equal((0f, 1f), EditorPanel.FillOf(1.2, 3));
        var lefts = new List<float>();
        // Eighty samples over four seconds have to be enough for the sweep to come within 0.01 of
        // both ends.
        for (var t = 0.0; t < 4; t += 0.05)
        {
            var (left, width) = EditorPanel.FillOf(double.NaN, t);
            Assert.Equal(EditorPanel.SWEEP_PIECE, width);
            Assert.InRange(left, 0f, 1f - width);
            lefts.Add(left);
        }
        // It reaches both ends of the track.
        Assert.InRange(lefts.Min(), 0f, 0.01f);
        // The left edge can go no further than 1 - SWEEP_PIECE, or the piece would stick out of
        // the track.
        Assert.InRange(lefts.Max(), 1f - EditorPanel.SWEEP_PIECE - 0.01f, 1f);
    }
}
