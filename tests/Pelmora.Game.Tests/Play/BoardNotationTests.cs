/*
 * Keeps three descriptions of a stage in step: the letter tables in the notes, the StageText
 * notation and the stage files. The notes are read from the source tree and taken apart with two
 * regular expressions, one for table rows and one for drawings. The drawings are then built
 * through StageText and compared with the loaded stages tile by tile. Both expressions expect
 * plain \n line ends.
 */
using System.Text.RegularExpressions;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Play;

/// <summary>The board notation and the simulation stages' notes that are drawn in it.</summary>
public partial class BoardNotationTests : GameTestBase
{
    /// <summary>The source tree: notes are not copied next to the build.</summary>
    private static string SourceTree
    {
        get
        {
            // Climbs from the build output until a folder holds the solution file. Above the root
            // Parent is null, which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return dir.FullName;
            throw new InvalidOperationException("the tests run outside the source tree");
        }
    }

    /// <summary>The simulation stages: the puzzles among them ship with the content, the others are samples.</summary>
    private static readonly string[] SimFolders = { Path.Combine("content", "Stages", "Sim"), Path.Combine("samples", "Stages", "Sim") };

    private static string Notes => File.ReadAllText(Path.Combine(SourceTree, "samples", "Stages", "Sim", "README.md"));

    /// <summary>
    /// Matches rows whose first and last cells are in backticks, so headings and separator rows
    /// drop out. A row "| `#` | text | `Name` |" gives '#' and "Name".
    /// </summary>
    [GeneratedRegex(@"^\| `(.)` \| [^|]+ \| `(\w+)` \|$", RegexOptions.Multiline)]
    private static partial Regex TableRow();

    /// <summary>The letter tables of the notes: the rows before the "Grounds" heading are objects.</summary>
    private static (Dictionary<char, string> objects, Dictionary<char, string> grounds) NotesTables()
    {
        var notes = Notes;
        // The leading newline finds the word only at the start of a line, not within a sentence.
        var split = notes.IndexOf("\nGrounds", StringComparison.Ordinal);
        Assert.True(split > 0, "the notes have no ground table");
        var objects = new Dictionary<char, string>();
        var grounds = new Dictionary<char, string>();
        // A row's position relative to the heading picks its table. TryAdd returns false for a
        // repeated letter, which fails the test; the same letter may still appear once in both
        // tables.
        foreach (Match m in TableRow().Matches(notes))
            Assert.True((m.Index < split ? objects : grounds).TryAdd(m.Groups[1].Value[0], m.Groups[2].Value), $"'{m.Groups[1].Value}' is in a table twice");
        return (objects, grounds);
    }

    [Fact]
    public void The_notes_table_and_the_notation_name_the_same_letters_the_same_way()
    {
        var (objects, grounds) = NotesTables();
        // Both sides are sorted by letter, so the order of rows in the notes is free.
        Assert.Equal(StageText.Objects.ToDictionary(p => p.Key, p => p.Value.ToString()).OrderBy(p => p.Key), objects.OrderBy(p => p.Key));
        Assert.Equal(StageText.Grounds.ToDictionary(p => p.Key, p => p.Value.ToString()).OrderBy(p => p.Key), grounds.OrderBy(p => p.Key));
        // Every object code has its letter, so any stage can be drawn.
        Assert.Equal(Enum.GetValues<TileObject.TileObjectType>().Order(), StageText.Objects.Values.Order());
    }

    [Theory]
    [InlineData('x')]
    [InlineData('E')]
    [InlineData(' ')]
    public void A_letter_outside_the_notation_is_refused_where_it_is_drawn(char letter)
    {
        Assert.Throws<ArgumentException>(() => StageText.Build(new[] { "S" + letter + "X" }));
        // The map is valid here, so only the ground row can cause the exception.
        Assert.Throws<ArgumentException>(() => StageText.Build(new[] { "S.X" }, grounds: new[] { ".." + letter }));
    }

    /// <summary>
    /// Captures the stage name, the time limit, the drawing and, if there is one, the list of
    /// columns after it. Singleline lets the drawing span several lines, and the lazy match stops
    /// at the first closing fence.
    /// </summary>
    [GeneratedRegex(@"^## (\w+)\n\nLimit ([\d.]+) s[^\n]*\n\n```\n(.*?)```\n(?:Columns: ([^\n]*)\.)?", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex Drawing();

    [Fact]
    public void Every_drawing_in_the_notes_is_its_stage_file()
    {
        var drawings = Drawing().Matches(Notes);
        var files = SimFolders.SelectMany(f => Directory.GetFiles(Path.Combine(SourceTree, f), "*.json")).Select(Path.GetFileNameWithoutExtension).Order();
        // Equal sorted lists catch both a stage without a drawing and a drawing without a stage.
        Assert.Equal(files, drawings.Select(d => d.Groups[1].Value).Order());
        foreach (Match d in drawings)
        {
            var name = d.Groups[1].Value;
            var lines = d.Groups[3].Value.TrimEnd('\n').Split('\n');
            // A drawing with no "Columns" line has the map as its only column.
            var kinds = d.Groups[4].Success ? d.Groups[4].Value.Split(", ") : new[] { "map" };
            string[] Column(string kind)
            {
                // Columns stand side by side, separated by spaces. With "map, hints", the line
                // "S.X ..." gives "S.X" for map and "..." for hints; a kind that is not listed
                // gives an empty array.
                var i = Array.IndexOf(kinds, kind);
                return i < 0 ? Array.Empty<string>() : lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[i]).ToArray();
            }
            var ground = Column("ground");
            var hints = Column("hints");
            // The invariant culture reads a limit such as "7.5" the same way on machines that use
            // a decimal comma. Missing columns are passed as null and not as empty grids.
            var drawn = StageText.Build(Column("map"), float.Parse(d.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture),
                grounds: ground.Length > 0 ? ground : null, hints: hints.Length > 0 ? hints : null);

            var file = Samples.SimulationStage(name!);
            Assert.Equal((file!.width, file.height, file.successTime), (drawn.width, drawn.height, drawn.successTime));
            Assert.True(file.objectTiles!.SequenceEqual(drawn.objectTiles!), $"{name}: the map differs from the file");
            Assert.True(file.groundTiles!.SequenceEqual(drawn.groundTiles!), $"{name}: the ground differs from the file");
            Assert.True(file.hintTiles!.SequenceEqual(drawn.hintTiles!), $"{name}: the hints differ from the file");
        }
    }
}
