using Korvane;

namespace Pelmora.Game.Tests.Editor;

/// <summary>Reading the authoring tool's answers in the editor.</summary>
public class AuthoringJobTests
{
    [Theory]
    [InlineData("{\"file\":\"a\",\"ok\":true,\"problems\":[]}\n{\"stages\":1,\"ok\":1,\"failed\":0}", 0, null)]
    [InlineData("{\"file\":\"a\",\"ok\":false,\"problems\":[\"the builder refuses the hint Wall at (3, 4): occupied\",\"no exit\"]}\n{\"stages\":1}", 2, "3,4")]
    [InlineData("warming up\n{\"file\":\"a\",\"ok\":false,\"problems\":[\"the hint layer does not clear the stage\"]}", 1, null)]
    [InlineData("not json at all", 0, null)]
    public void Verify_answers_give_their_problems_and_the_cells_they_name(string output, int count, string? firstCell)
    {
        var problems = AuthoringJob.Problems(output);
        Assert.Equal(count, problems.Count);
        Assert.Equal(firstCell, problems.Select(p => p.cell).FirstOrDefault(c => c != null) is { } c ? $"{c.x},{c.y}" : null);
    }

    [Theory]
    [InlineData("{\"file\":\"a\",\"difficulty\":3.25}", 3.25)]
    [InlineData("[{\"file\":\"a\",\"difficulty\":1.5}]", 1.5)]
    [InlineData("{\"file\":\"a\",\"difficulty\":null}", null)]
    [InlineData("", null)]
    public void Grade_answers_give_the_difficulty(string output, double? difficulty) =>
        Assert.Equal(difficulty, AuthoringJob.Difficulty(output));

    [Theory]
    [InlineData("{\"solved\":true,\"complete\":true}", true)]
    [InlineData("{\"solved\":false}", false)]
    [InlineData("oops", false)]
    public void Solve_answers_say_whether_the_stage_was_solved(string output, bool solved) =>
        Assert.Equal(solved, AuthoringJob.Solved(output));
}
