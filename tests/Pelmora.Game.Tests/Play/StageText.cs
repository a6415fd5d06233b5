using Korvane;
using Pelmora.Game.Authoring;

namespace Pelmora.Game.Tests.Play;

/// <summary>
/// The one board notation of the tests and of the simulation stages' notes (samples/Stages/Sim/README.md
/// holds the same table): boards are drawn as text, one string per row, the top string the top row.
/// <code>
/// Objects              Objects (cont.)            Grounds (same size as the map)
///  .  floor             o  hole                    .  plain floor
///  #  wall              l  oil                     o  bait ground (where a fishing-rod meat can be built)
///  w  player wall       r  red potion              _  no ground (a gap)
///  A  switching wall,   g  green potion
///     starts raised     b  blue potion           Hint rows use the object letters; '.' is no hint.
///  B  switching wall,   a  armour
///     starts lowered    t  teleport
///  k  crack wall        h  foothold
///  ~  water             M  foothold with meat
///  e  electricity       m  meat
///  f  fire              p  fishing-rod meat
///  S  entrance          T  thunder wall
///  X  exit              c  crack
///  D  security door
/// </code>
/// A letter outside the table is an error, so a mistyped board fails where it is drawn.
/// </summary>
public static class StageText
{
    public static IReadOnlyDictionary<char, TileObject.TileObjectType> Objects => BoardText.Objects;

    public static IReadOnlyDictionary<char, Ground.GroundType> Grounds => BoardText.Grounds;

    public static TileObject.TileObjectType ObjectOf(char c) => BoardText.ObjectOf(c);

    public static Ground.GroundType GroundOf(char c) => BoardText.GroundOf(c);

    public static StageData Build(string[] rows, float successTime = 30f, (BuildItem.ItemType item, int count)[]? items = null,
        string[]? grounds = null, CharacterModel.ZombieType zombie = CharacterModel.ZombieType.BasicZombie, string[]? hints = null,
        string key = "test")
    {
        var h = rows.Length;
        var w = rows[0].Length;
        var objects = new byte[w * h];
        var ground = Enumerable.Repeat((byte)Ground.GroundType.GroundBasic, w * h).ToArray();
        var hint = new byte[w * h];
        for (var r = 0; r < h; r++)
        {
            var y = h - 1 - r;
            for (var x = 0; x < w; x++)
            {
                objects[x + y * w] = (byte)ObjectOf(rows[r][x]);
                if (grounds != null) ground[x + y * w] = (byte)GroundOf(grounds[r][x]);
                if (hints != null && hints[r][x] != '.') hint[x + y * w] = (byte)ObjectOf(hints[r][x]);
            }
        }
        return new StageData
        {
            key = key,
            successTime = successTime,
            width = w,
            height = h,
            buildItems = (items ?? new[] { (BuildItem.ItemType.Wall, 3) }).Select(i => new BuildItem { itemType = i.item, numberOfBuildable = i.count }).ToList(),
            zombieType = zombie,
            objectTiles = objects,
            groundTiles = ground,
            hintTiles = hint,
        };
    }
}
