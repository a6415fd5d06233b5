using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Authoring;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Content;

/// <summary>The shipped content passes the lint; the lint names the file and the problem when it does not.</summary>
public class ContentLintTests : GameTestBase
{
    private readonly string _root = Pelmora.Tests.TestFolders.Create("lint");

    public override void Dispose()
    {
        Pelmora.Tests.TestFolders.Delete(_root);
        base.Dispose();
    }

    [Fact]
    public void Every_shipped_content_file_passes()
    {
        var problems = ContentLint.Check(Resources.ContentRoot);
        Assert.True(problems.Count == 0, "content problems:\n" + string.Join("\n", problems));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Resources.ContentRoot, "Stages"), "*.json", SearchOption.AllDirectories));
    }

    /// <summary>A sound 3 x 4 puzzle: one wall at (0, 1) sends the zombie round; the limit sits between the two routes.</summary>
    private static StageData Puzzle()
    {
        var s = StageText.Build(new[] { "X..", "...", ".#.", "S.." }, 3.5f, new[] { (BuildItem.ItemType.Wall, 1) });
        s.hintTiles![0 + 1 * 3] = (byte)TileObject.TileObjectType.WallCreate;
        return s;
    }

    [Fact]
    public void Problems_name_the_file_and_what_is_wrong()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Stages", "Story"));
        Directory.CreateDirectory(Path.Combine(_root, "Text"));
        Directory.CreateDirectory(Path.Combine(_root, "Config"));
        File.WriteAllText(Path.Combine(_root, "Text", "Local.json"), "[{\"key\": \"hello\", \"ko\": \"안녕\", \"en\": \"Hi\"}]");
        File.WriteAllText(Path.Combine(_root, "Config", "menu.json"), "{\"items\": [{\"titleKey\": \"hello\"}, {\"titleKey\": \"missing_key\"}]}");
        var good = Puzzle();
        Assert.Empty(StageVerifier.Verify(good));
        StageLoader.TrySaveFile(Path.Combine(_root, "Stages", "Story", "good.json"), good, out _);
        var noHints = Puzzle();
        noHints.hintTiles = null;
        StageLoader.TrySaveFile(Path.Combine(_root, "Stages", "Story", "no-hints.json"), noHints, out _);
        File.WriteAllText(Path.Combine(_root, "Stages", "broken.json"), "{\"width\": ");

        var problems = ContentLint.Check(_root).Select(p => p.ToString()).ToList();
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("Config/menu.json: \"titleKey\" names the text key 'missing_key'", problems[0]);
        Assert.StartsWith("Stages/Story/no-hints.json: it has no hint layer", problems[1]);
        Assert.StartsWith("Stages/broken.json: ", problems[2]);
        Assert.Contains("not valid JSON", problems[2]);
    }
}
