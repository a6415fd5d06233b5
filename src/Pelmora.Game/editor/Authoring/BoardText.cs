/*
 * Converts boards between rows of letters and flat byte layers, in both directions. The two public
 * tables pair letters with object and ground types; the private tables are the same pairs
 * reversed, so a new letter is entered once. Rows and Layer walk the cells, and the public methods
 * only hand them the conversion for one cell. A layer stores the numeric value of the enum at x +
 * y * width with y = 0 as the bottom row, while text starts at the top, so both walks flip the row
 * order.
 */
using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>
/// The board notation shared by the tests, the simulation notes and the story authoring records: one
/// string per row, the top string the top row; one letter a cell (see samples/Stages/Sim/README.md).
/// Grounds: '.' plain floor, 'o' floor for objects, '_' no ground.
/// </summary>
public static class BoardText
{
    /// <summary>
    /// Letters are case-sensitive ('a' is Armor, 'A' is WallAUpDown), and the same letter can mean
    /// something else in Grounds: 'o' is a Hole here. Each type may appear only once, because the
    /// table is also reversed.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, TileObject.TileObjectType> Objects = new Dictionary<char, TileObject.TileObjectType>
    {
        ['.'] = TileObject.TileObjectType.None, ['#'] = TileObject.TileObjectType.WallBasic, ['w'] = TileObject.TileObjectType.WallCreate,
        ['A'] = TileObject.TileObjectType.WallAUpDown, ['B'] = TileObject.TileObjectType.WallBUpDown, ['k'] = TileObject.TileObjectType.WallCrack,
        ['~'] = TileObject.TileObjectType.Water, ['e'] = TileObject.TileObjectType.Electricity, ['f'] = TileObject.TileObjectType.Fire,
        ['o'] = TileObject.TileObjectType.Hole, ['l'] = TileObject.TileObjectType.Oil, ['r'] = TileObject.TileObjectType.RedPotion,
        ['g'] = TileObject.TileObjectType.GreenPotion, ['b'] = TileObject.TileObjectType.BluePotion, ['a'] = TileObject.TileObjectType.Armor,
        ['t'] = TileObject.TileObjectType.Teleport, ['h'] = TileObject.TileObjectType.Foothold, ['X'] = TileObject.TileObjectType.Exit,
        ['D'] = TileObject.TileObjectType.SecurityDoor, ['S'] = TileObject.TileObjectType.Entrance, ['c'] = TileObject.TileObjectType.Crack,
        ['m'] = TileObject.TileObjectType.Meat, ['M'] = TileObject.TileObjectType.FootholdMeat, ['p'] = TileObject.TileObjectType.FishingRodMeat,
        ['T'] = TileObject.TileObjectType.ThunderWall,
    };

    public static readonly IReadOnlyDictionary<char, Ground.GroundType> Grounds = new Dictionary<char, Ground.GroundType>
    {
        ['.'] = Ground.GroundType.GroundBasic, ['o'] = Ground.GroundType.ObjectBuildableGround, ['_'] = Ground.GroundType.None,
    };

    /// <summary>
    /// Must stay below Objects and Grounds, since static fields are initialised in textual order.
    /// ToDictionary throws when a type occurs twice, so a second letter for one type would stop the
    /// whole class from loading.
    /// </summary>
    private static readonly IReadOnlyDictionary<TileObject.TileObjectType, char> ObjectLetters = Objects.ToDictionary(p => p.Value, p => p.Key);
    private static readonly IReadOnlyDictionary<Ground.GroundType, char> GroundLetters = Grounds.ToDictionary(p => p.Value, p => p.Key);

    public static TileObject.TileObjectType ObjectOf(char c) =>
        Objects.TryGetValue(c, out var t) ? t : throw new ArgumentException($"'{c}' is no object of the board notation");

    public static Ground.GroundType GroundOf(char c) =>
        Grounds.TryGetValue(c, out var g) ? g : throw new ArgumentException($"'{c}' is no ground of the board notation");

    /// <summary>A layer drawn as rows, top row first; hint and object layers use the object letters.</summary>
    public static string[] ObjectRows(byte[] layer, int width, int height) => Rows(layer, width, height, b => ObjectLetters[(TileObject.TileObjectType)b]);

    /// <summary>
    /// A byte without a letter in the table ends in a KeyNotFoundException, as it does for object
    /// rows.
    /// </summary>
    public static string[] GroundRows(byte[] layer, int width, int height) => Rows(layer, width, height, b => GroundLetters[(Ground.GroundType)b]);

    private static string[] Rows(byte[] layer, int width, int height, Func<byte, char> letter)
    {
        var rows = new string[height];
        for (var r = 0; r < height; r++)
        {
            // Flips the order: with height 3, text row 0 shows y = 2 and text row 2 shows y = 0.
            var y = height - 1 - r;
            rows[r] = new string(Enumerable.Range(0, width).Select(x => letter(layer[x + y * width])).ToArray());
        }
        return rows;
    }

    /// <summary>Reads rows (top row first) into a layer; every row must be as wide as the first.</summary>
    public static byte[] ObjectLayer(IReadOnlyList<string> rows) => Layer(rows, c => (byte)ObjectOf(c));

    public static byte[] GroundLayer(IReadOnlyList<string> rows) => Layer(rows, c => (byte)GroundOf(c));

    /// <summary>
    /// Needs at least one row, because the first one sets the width.
    /// </summary>
    private static byte[] Layer(IReadOnlyList<string> rows, Func<char, byte> code)
    {
        var h = rows.Count;
        var w = rows[0].Length;
        var layer = new byte[w * h];
        for (var r = 0; r < h; r++)
        {
            // Checked before the cells are read, so a short row gives this message and not an
            // index error. The row number counts from 1 at the top.
            if (rows[r].Length != w) throw new ArgumentException($"row {r + 1} has {rows[r].Length} cells, the first row {w}");
            var y = h - 1 - r;
            // For the rows "#." and ".o", w and h are 2, so '#' (r = 0, x = 0) lands at 0 + 1 * 2
            // = 2 and 'o' at index 1.
            for (var x = 0; x < w; x++) layer[x + y * w] = code(rows[r][x]);
        }
        return layer;
    }
}
