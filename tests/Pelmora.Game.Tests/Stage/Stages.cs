/*
 * Turns small text drawings into StageData records for tests. Make takes the size from the object
 * drawing, looks each letter up in Codes and fills the layers with the rows flipped, because row 0
 * of a stage is its bottom row.
 */
using Korvane;

namespace Pelmora.Game.Tests.Stage;

/// <summary>Stages drawn as text, top line = top row. Objects use one letter per code, grounds ' ' '_' '='.</summary>
internal static class Stages
{
    /// <summary>
    /// Case matters: 'a' is Armor and 'A' is WallAUpDown. A letter missing here makes Make throw
    /// KeyNotFoundException.
    /// </summary>
    public static readonly Dictionary<char, TileObject.TileObjectType> Codes = new()
    {
        ['.'] = TileObject.TileObjectType.None, ['#'] = TileObject.TileObjectType.WallBasic, ['w'] = TileObject.TileObjectType.WallCreate,
        ['A'] = TileObject.TileObjectType.WallAUpDown, ['B'] = TileObject.TileObjectType.WallBUpDown, ['k'] = TileObject.TileObjectType.WallCrack,
        ['~'] = TileObject.TileObjectType.Water, ['e'] = TileObject.TileObjectType.Electricity, ['f'] = TileObject.TileObjectType.Fire,
        ['o'] = TileObject.TileObjectType.Hole, ['l'] = TileObject.TileObjectType.Oil, ['r'] = TileObject.TileObjectType.RedPotion,
        ['g'] = TileObject.TileObjectType.GreenPotion, ['b'] = TileObject.TileObjectType.BluePotion, ['a'] = TileObject.TileObjectType.Armor,
        ['t'] = TileObject.TileObjectType.Teleport, ['h'] = TileObject.TileObjectType.Foothold, ['X'] = TileObject.TileObjectType.Exit,
        ['S'] = TileObject.TileObjectType.SecurityDoor, ['E'] = TileObject.TileObjectType.Entrance, ['c'] = TileObject.TileObjectType.Crack,
        ['m'] = TileObject.TileObjectType.Meat, ['M'] = TileObject.TileObjectType.FootholdMeat, ['F'] = TileObject.TileObjectType.FishingRodMeat,
        ['T'] = TileObject.TileObjectType.ThunderWall,
    };

    /// <summary>
    /// Needs at least one row. The first row sets the width: a shorter row throws and extra letters
    /// in a longer one are ignored.
    /// </summary>
    public static StageData Make(string[] objects, string[]? ground = null, string key = "test")
    {
        var h = objects.Length;
        var w = objects[0].Length;
        var s = new StageData { key = key, width = w, height = h, successTime = 30, objectTiles = new byte[w * h], groundTiles = new byte[w * h], hintTiles = new byte[w * h] };
        s.buildItems.Add(new BuildItem { itemType = BuildItem.ItemType.Wall, numberOfBuildable = 3 });
        for (var r = 0; r < h; r++)
        {
            var y = h - 1 - r;
            for (var x = 0; x < w; x++)
            {
                s.objectTiles[x + y * w] = (byte)Codes[objects[r][x]];
                // Without a ground drawing each cell counts as '_', basic ground.
                var g = ground?[r][x] ?? '_';
                // Unlike object letters, an unknown ground character does not throw but becomes
                // basic ground.
                s.groundTiles[x + y * w] = (byte)(g switch { ' ' => Ground.GroundType.None, '=' => Ground.GroundType.ObjectBuildableGround, _ => Ground.GroundType.GroundBasic });
            }
        }
        return s;
    }
}
