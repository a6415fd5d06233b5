/*
 * Runs the same bad template list through the object, ground and builder containers and checks
 * that they react alike. A theory row holds just a container's name: Make turns that name and a
 * number into a fitting template, and Container builds the container and hands back a create
 * function with the word its log messages use. The single test can then work with plain numbers,
 * without knowing the three enum types. The log is read last, after the create calls, because the
 * complaint about a missing template comes from asking for one.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Stage;

/// <summary>The three template containers share one registry: what each does with a bad list.</summary>
public class TemplateRegistryTests : GameTestBase
{
    private static Template Object(string name, TileObject.TileObjectType type) =>
        new(name, o => o.AddComponent<TileObject>().type = type);

    private static Template GroundOf(string name, Ground.GroundType type) =>
        new(name, o => o.AddComponent<Ground>().groundType = type);

    private static Template BuilderOf(string name, BuildItem.ItemType kind) =>
        new(name, o => o.AddComponent<Builder>().itemType = kind);

    private static Template Bare(string name) => new(name, _ => { });

    public static TheoryData<string> Containers => new() { "object", "ground", "builder" };

    /// <summary>
    /// The create function casts its number to the container's own enum and parents what it makes
    /// to the root. The tuple is assigned inside the build callback, so it is filled only once
    /// Objects.Build has run that callback.
    /// </summary>
    private static (Func<int, object?> create, string kind) Container(string which, params Template[] templates)
    {
        (Func<int, object?> create, string kind) made = default;
        // Built as the board builds them: the list is filled before the container wakes up.
        var root = Objects.Build("root", null, o =>
        {
            switch (which)
            {
                case "object":
                    var objects = o.AddComponent<TileObjectContainer>();
                    objects.tileObjectTemplates.AddRange(templates);
                    made = (i => objects.CreateTileObject((TileObject.TileObjectType)i, o.transform), "Object");
                    break;
                case "ground":
                    var grounds = o.AddComponent<GroundContainer>();
                    grounds.groundTemplates.AddRange(templates);
                    made = (i => grounds.CreateGround((Ground.GroundType)i, o.transform), "Ground");
                    break;
                // Any name other than "object" and "ground" gets builders here and in Make, so a
                // new row in Containers needs its own case in both.
                default:
                    var builders = o.AddComponent<BuilderContainer>();
                    builders.builderTemplates.AddRange(templates);
                    made = (i => builders.CreateBuilder((BuildItem.ItemType)i, o.transform), "Builder");
                    break;
            }
        });
        return made;
    }

    private static Template Make(string which, string name, int code) => which switch
    {
        "object" => Object(name, (TileObject.TileObjectType)code),
        "ground" => GroundOf(name, (Ground.GroundType)code),
        _ => BuilderOf(name, (BuildItem.ItemType)code),
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void A_bad_list_keeps_what_it_can_and_says_what_it_left(string which)
    {
        var first = Make(which, "first", 1);
        // The order matters: the entry without a component comes first, to show that it does not
        // stop the ones behind it, and "again" follows "first" with the same code 1, so the
        // earlier one has to win.
        var (create, kind) = Container(which, Bare("empty"), first, Make(which, "again", 1), Make(which, "second", 2));

        var one = Assert.IsAssignableFrom<Component>(create(1));
        Assert.Equal("first", one.gameObject.name); // the first of two with the same code
        Assert.NotNull(create(2));
        Assert.Null(create(0)); // no template for it
        // The object container names its component TileObject but calls itself Object in the log;
        // for the other two both words are the same. If this fails, the whole log is printed.
        Assert.True(log.Has(LogLevel.Error, $"{kind} template 'empty' has no {(which == "object" ? "TileObject" : kind)} and was left out."), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.True(log.Contains(LogLevel.Warning, $"{kind} template 'again' repeats the"));
        Assert.True(log.Contains(LogLevel.Error, "There is no " + kind.ToLowerInvariant() + " template for the"));
    }
}
