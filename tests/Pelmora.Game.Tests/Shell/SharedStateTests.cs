using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ferrowind;
using Korvane;
using Korvane.Ads;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

/// <summary>Every class-wide field of the game that a run can change is put back by a new start.</summary>
public class SharedStateTests : GameTestBase
{
    private static readonly Assembly Game = typeof(GameStart).Assembly;

    /// <summary>
    /// Class-wide fields that hold no state of a run, so a new start leaves them: each is a cache of
    /// something made from constants, a scratch buffer, or a list filled once when the program starts.
    /// </summary>
    private static readonly HashSet<string> NotRunState = new(StringComparer.Ordinal)
    {
        // Board templates: recipes built on first use from constants.
        "Korvane.BoardTemplates._tile", "Korvane.BoardTemplates._outer", "Korvane.BoardTemplates._inner",
        "Korvane.BoardTemplates._front", "Korvane.BoardTemplates._line",
        "Korvane.BoardTemplates.GroundTemplates", "Korvane.BoardTemplates.ObjectTemplates",
        // A per-thread scratch list of the goal search.
        "Korvane.ExitFinder._candidates",
        // A running number that only orders hint areas made one after another.
        "Korvane.HintAreaView.s_created",
        // Synthesized sounds: the same for every start, rendered once in the background.
        "Korvane.SoundBank._warmUp", "Korvane.SoundBank.Cache", "Korvane.SoundBank.Failed", "Korvane.SoundBank._readyReport",
        // Text tables and a constant table, filled before first use and never changed.
        "CartoonLocalization.text", "EpisodeLocalization.text", "LocalLocalization.text", "TutorialLocalization.text", "UiLocalization.text",
        "Korvane.Episode.EpisodeSave.CartoonEpisodes",
        // The popups the modules add at program start, like the scene registry of the engine.
        "PersistentPopups.Builders",
        // The menu pages the modules add at program start, the same way.
        "MenuPages.Builders",
    };

    [Fact]
    public void Every_field_a_run_can_change_is_registered_with_its_start_value()
    {
        InitializeEveryClass();
        var registered = SharedState.Fields.Select(Name).ToHashSet(StringComparer.Ordinal);
        var mutable = MutableStaticFields().ToList();

        var missing = mutable.Where(n => !registered.Contains(n) && !NotRunState.Contains(n)).OrderBy(n => n, StringComparer.Ordinal);
        Assert.True(!missing.Any(), "Register with SharedState.Start next to the declaration (or explain it in NotRunState): " + string.Join(", ", missing));
        var stale = NotRunState.Where(n => !mutable.Contains(n)).OrderBy(n => n, StringComparer.Ordinal);
        Assert.True(!stale.Any(), "No longer a mutable class-wide field; take it out of NotRunState: " + string.Join(", ", stale));
        Assert.Empty(registered.Intersect(NotRunState));
    }

    public static TheoryData<string, Action, Func<bool>> Dirtied => new()
    {
        { "game speed", () => GameController.TIME_SCALE = 4, () => GameController.TIME_SCALE == 2 },
        { "stage clock", () => GameController.elapsedTime = 12.5f, () => GameController.elapsedTime == 0f },
        { "stage hand-over", () => GameController.activeStageTextAsset = new TextAsset("x", "{}"), () => GameController.activeStageTextAsset == null },
        { "start mode", () => GameController.startMode = GameController.Mode.Pack, () => GameController.startMode == GameController.Mode.Story },
        { "menu page", () => ScreenLoader.screenId = ScreenMgr.ScreenId.StoryStage, () => ScreenLoader.screenId == ScreenMgr.ScreenId.MainMenu },
        { "stage art", () => StageArt.Enabled = false, () => StageArt.Enabled },
        { "save clock", () => SaveTime.UtcNow = () => DateTime.UnixEpoch, () => SaveTime.UtcNow() > DateTime.UnixEpoch },
        { "save key", () => EncryptUtils.EncryptionKey = "0123456789abcdef", () => EncryptUtils.EncryptionKey != "0123456789abcdef" },
        { "story selection", () => StorySaveController.activeRoomObjectData = new RoomObjectData(), () => StorySaveController.activeRoomObjectData == null },
        { "ad timings changed in place", () => MobileAds.Settings.adSeconds = 99f, () => MobileAds.Settings.adSeconds == new AdSettings().adSeconds },
        { "effect listeners", () => Sfx.Played += (_, _) => { }, () => !SfxHasListeners() },
        { "language in memory", () => LocalizationSettings.CurrentLanguage = Language.Korean, () => LanguageUnread() },
    };

    [Theory]
    [MemberData(nameof(Dirtied))]
    public void A_new_start_puts_a_changed_field_back(string what, Action change, Func<bool> isStart)
    {
        change();
        Assert.False(isStart(), $"{what}: the change should show before the new start");
        GameStart.Fresh();
        Assert.True(isStart(), $"{what}: a new start should put it back");
    }

    private static bool SfxHasListeners() =>
        typeof(Sfx).GetField(nameof(Sfx.Played), BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null) != null;

    private static bool LanguageUnread() =>
        typeof(LocalizationSettings).GetField("_current", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null) == null;

    /// <summary>Runs the class initializer of every class of the game, and of every closed form of its generic classes in use.</summary>
    private static void InitializeEveryClass()
    {
        var types = Game.GetTypes().Concat(typeof(SharedStateTests).Assembly.GetTypes()).ToList();
        foreach (var t in Game.GetTypes().Where(t => !t.ContainsGenericParameters))
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        var closed = types.SelectMany(BaseTypes).Where(b => b.IsConstructedGenericType && b.Assembly == Game).Distinct().ToList();
        foreach (var c in closed) RuntimeHelpers.RunClassConstructor(c.TypeHandle);
        var unused = Game.GetTypes().Where(t => t.IsGenericTypeDefinition && OwnStatics(t).Any(IsMutable)
                                                && !closed.Any(c => c.GetGenericTypeDefinition() == t));
        Assert.Empty(unused);
    }

    private static IEnumerable<Type> BaseTypes(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType) yield return b;
    }

    private static IEnumerable<string> MutableStaticFields() =>
        Game.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'))
            .SelectMany(OwnStatics)
            .Where(IsMutable)
            .Select(Name);

    private static IEnumerable<FieldInfo> OwnStatics(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    /// <summary>A field that can be assigned, or a read-only one holding a collection that can be changed.</summary>
    private static bool IsMutable(FieldInfo f)
    {
        if (f.IsLiteral) return false;
        if (!f.IsInitOnly) return true;
        var type = f.FieldType;
        return !type.IsArray && (typeof(ICollection).IsAssignableFrom(type)
                                 || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));
    }

    private static string Name(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        if (owner.IsConstructedGenericType) owner = owner.GetGenericTypeDefinition();
        var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name; // an auto-property's field
        return $"{owner.FullName}.{name}";
    }
}
