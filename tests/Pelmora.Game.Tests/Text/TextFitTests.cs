/*
 * Opens the game's pages, popups, play states, cartoons and tutorial in Korean and English and
 * lets TextFit report texts that do not fit. Cases builds names such as "play hint"; the theory
 * splits them at the first space and picks the helper that brings the screen up. Most cases end in
 * one shared check, while missions, dialogues and cartoons gather faults over many steps and
 * return early. The real font is put into the static TextMetrics.Measurer for the length of a case
 * and taken out again in Dispose.
 */
using Korvane;
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Korvane.Shop;
using Pelmora.Engine;
using Pelmora.Game.Tests.Menus;

namespace Pelmora.Game.Tests.Text;

/// <summary>A theory that needs the window's font; skipped with the reason where it does not load.</summary>
public sealed class RealFontTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A Skip left at null lets the theory run; any text there makes xUnit report it as skipped
    /// with that reason.
    /// </summary>
    public RealFontTheoryAttribute()
    {
        if (TextFit.RealFont == null) Skip = TextFit.NoFontReason;
    }
}

/// <summary>
/// Every screen in both languages, measured with the window's font: no text is cut, runs over its box
/// or out of the panel it is written on. Counts and names are set at their widest where they vary.
/// </summary>
public class TextFitTests : MenuFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the measurer from before
    /// MenuFixture sets anything up.
    /// </summary>
    private readonly ITextMeasurer _measurerBefore = TextMetrics.Measurer;

    public TextFitTests()
    {
        // Set before a case starts a scene, so its texts are measured with this font from the
        // start. Without the font the measurer stays as it is, and the theory is skipped.
        if (TextFit.RealFont != null) TextMetrics.Measurer = TextFit.RealFont;
        PlayPopups.Register();
        SettingPopups.Register();
        Korvane.Tutorial.TutorialScenes.Register();
        PersistentPopups.Register(EpisodeViewPopup.ID, EpisodeViewPopup.Create);
    }

    public override void Dispose()
    {
        // The measurer is static; left in place, it would change the widths that later tests work
        // with.
        TextMetrics.Measurer = _measurerBefore;
        base.Dispose();
    }

    private static readonly string[] Languages = { "ko", "en" };

    /// <summary>
    /// Kept out of the "popup" cases, which open from the main menu. The block picker, clear and
    /// fail popups are shown by OpenPlay on a running stage instead, and its "hint" state presses
    /// the hint button.
    /// </summary>
    private static readonly PopupMgr.PopupId[] PlayOnly =
    {
        PopupMgr.PopupId.Hint, PopupMgr.PopupId.BuilderSelect, PopupMgr.PopupId.StageClear, PopupMgr.PopupId.StageFail,
        // No popup of the game carries this id (only the kit's previews do).
        PopupMgr.PopupId.Ending,
    };

    /// <summary>
    /// The names are a contract with the switch in Every_text_fits_its_box and the helpers it
    /// calls, so a renamed case must change in both places. Pages and popups come from their enums:
    /// a new value gets a case in each language by itself, unless it is listed in PlayOnly.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var lang in Languages)
        {
            foreach (var page in Enum.GetValues<ScreenMgr.ScreenId>().Where(p => p != ScreenMgr.ScreenId.Empty)) d.Add("page " + page, lang);
            foreach (var popup in Enum.GetValues<PopupMgr.PopupId>().Where(p => p != PopupMgr.PopupId.Empty && !PlayOnly.Contains(p))) d.Add("popup " + popup, lang);
            d.Add("child choice", lang);
            d.Add("title", lang);
            d.Add("tutorial room", lang);
            d.Add("tutorial dialogues", lang);
            for (var c = 0; c < Cartoons; c++) d.Add($"cartoon {c + 1}", lang);
            foreach (var state in new[] { "building", "walking", "block picker", "keys", "hint", "clear", "clear with piece", "fail", "fail no path", "fail hulk" })
                d.Add("play " + state, lang);
        }
        return d;
    }

    /// <summary>
    /// Five nines, to give the coin counter a wide number.
    /// </summary>
    private const int WidestCoins = 99999;
    /// <summary>
    /// Case names count from 1 to 10, while the index handed to the scene runs from 0 to 9.
    /// </summary>
    private const int Cartoons = 10;

    /// <summary>The fixture stage with the widest clock ("99:59") and two-digit block counts.</summary>
    private static readonly string WidestStage = StageJson
        .Replace("\"successTime\":20.0", "\"successTime\":5999.0")
        .Replace("\"numberOfBuildable\":2}", "\"numberOfBuildable\":99}")
        .Replace("\"numberOfBuildable\":1}", "\"numberOfBuildable\":99}");

    [RealFontTheory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_its_box(string screen, string lang)
    {
        // Chosen before the scene starts, so the screen comes up in the language under test.
        LocalizationSettings.CurrentLanguage = lang == "ko" ? Language.Korean : Language.English;
        var space = screen.IndexOf(' ');
        // "play fail no path" becomes kind "play" and what "fail no path"; "title" has no space
        // and becomes kind "title" with an empty rest. "child choice" and "tutorial room" match no
        // case below and reach OpenOther under their full name.
        var (kind, what) = space < 0 ? (screen, "") : (screen[..space], screen[(space + 1)..]);
        switch (kind)
        {
            case "page":
                OpenMenu(Enum.Parse<ScreenMgr.ScreenId>(what));
                break;
            // Has its own loop and returns early, because the check at the end would see just the
            // mission shown last.
            case "popup" when what == nameof(PopupMgr.PopupId.Mission):
                // Every mission: their titles and rewards differ in length.
                OpenMenu();
                var all = new List<string>();
                foreach (var key in MissionSaveData.CreateTable().Keys)
                {
                    Popups.Show(PopupMgr.PopupId.Mission, true, null, new object[] { Saves.missionSave.GetMission(key)! });
                    Wait(1f);
                    Assert.True(Popups.IsShowing(PopupMgr.PopupId.Mission), $"mission {key} did not show");
                    all.AddRange(TextFit.Faults($"{screen} {key}", lang));
                    // Hidden and given time to go, so the next mission is shown afresh and
                    // measured alone.
                    Popups.Hide(PopupMgr.PopupId.Mission, false, null);
                    Wait(0.5f);
                }
                Assert.True(all.Count == 0, string.Join("\n", all));
                return;
            case "popup":
                // A sign-in that never answers keeps the cloud's note up while it is looked at.
                GPGSMgr.ServiceFactory = () => new Settings.FakeCloudService { holdSignIn = true };
                OpenMenu();
                ShowPopup(Enum.Parse<PopupMgr.PopupId>(what));
                break;
            case "play":
                OpenPlay(what);
                break;
            case "tutorial" when what == "dialogues":
                // Every page of every dialogue in the room's dialogue box, each with its speaker's name.
                Assert.True(host.Start(SceneNames.TutorialRoom));
                Wait(1f);
                var dialog = Objects.FindAll<TutorialDialog>(includeInactive: true).Single();
                var pages = 0;
                var cut = new List<string>();
                // Dialogues are numbered from 1 without gaps; the first number lacking a message 0
                // ends the loop.
                for (var key = 1; TutorialLocalization.GetString($"MC_{key}_message_0") != null; key++)
                {
                    // Static, and set before SetUp so that the box opens on this dialogue.
                    TutorialController.DIALOG_KEY = key;
                    dialog.SetUp(null);
                    // The box goes inactive after its last page, which ends the loop; 50 is a
                    // ceiling for one that never closes. page restarts with each dialogue, pages
                    // counts across them.
                    for (var page = 0; page < 50 && dialog.gameObject.activeInHierarchy; page++, pages++)
                    {
                        host.Step();
                        cut.AddRange(TextFit.Faults($"{screen} {key}-{page}", lang));
                        dialog.OnClick();
                    }
                }
                // Without this, a box that never opened would yield no faults and the case would
                // pass having measured nothing.
                Assert.True(pages > 5, $"only {pages} dialogue pages were shown");
                Assert.True(cut.Count == 0, string.Join("\n", cut));
                return;
            case "cartoon":
                // Tapped through to its end: every caption of every page on screen once.
                var seen = new HashSet<string>();
                // "cartoon 1" is index 0. The index and the scene to go on to are static and set
                // before Build.
                EpisodeSave.ACTIVE_CARTOON_INDEX = int.Parse(what) - 1;
                SceneChanger.PassData = SceneNames.MainMenu;
                var cartoon = CartoonScene.Build();
                var ended = false;
                cartoon.Ended += _ => ended = true;
                host.Step(10);
                for (var tap = 0; tap < 200 && !ended; tap++)
                {
                    // A set, because a caption that stays up over several taps would report the
                    // same fault each time.
                    seen.UnionWith(TextFit.Faults(screen, lang));
                    cartoon.OnScreenClick();
                    host.Step(10);
                }
                // The loop also stops at 200 taps, so this tells a finished cartoon from one that
                // hung.
                Assert.True(ended, $"{screen} did not end after 200 taps");
                Assert.True(seen.Count == 0, string.Join("\n", seen));
                return;
            default:
                OpenOther(screen);
                break;
        }
        // An empty screen has no faults either, so some text must be showing before the verdict
        // counts.
        Assert.True(TextFit.Shown().Count() > 0, $"{screen} shows no text");
        var faults = TextFit.Faults(screen, lang);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Writes the state the screens are built from: main tutorial already seen, the widest coin
    /// count, and a pack with its first level as the active one. A pack that is already active is
    /// left alone. Needs the save managers to be up.
    /// </summary>
    private void Prepare()
    {
        var basic = Saves.basicSaveController;
        if (basic.saveData is { } data) data.showedMainTutorial = true;
        basic.SetCoin(WidestCoins);
        if (PackSaveController.activePacaData == null && Saves.packSaveController.TryGetPack(PackDatabase.SPECIAL_PACK_KEY, out var special))
        {
            PackSaveController.activePacaData = special;
            PackSaveController.activeLevelProgressData = special!.packLevelProgressDatas[0];
        }
    }

    /// <summary>
    /// Hides the fixture's method of the same name for calls made in this class. The scene is
    /// started twice: the first start brings up the saves that Prepare writes to, the second builds
    /// the menu from them. The page is set before each start, so the second does not depend on what
    /// the first left there.
    /// </summary>
    private new void OpenMenu(ScreenMgr.ScreenId page = ScreenMgr.ScreenId.MainMenu)
    {
        ScreenLoader.screenId = page;
        Assert.True(host.Start(SceneNames.MainMenu));
        Prepare();
        ScreenLoader.screenId = page;
        Assert.True(host.Start(SceneNames.MainMenu));
        Saves.basicSaveController.SetCoin(WidestCoins);
        Wait(1f);
        // The widest count has reached the screen, or the verdicts below judge a shorter one.
        Assert.Equal(WidestCoins.ToString(), ScreensMgr.topUI!.coinText!.text);
    }

    private void ShowPopup(PopupMgr.PopupId id)
    {
        // Popups that show variable content get it here, such as 99 for a two-digit number; the
        // others get an empty array, not null.
        object[] param = id switch
        {
            PopupMgr.PopupId.BuyPack => new object[] { PackDatabase.PACK_TYPE_DATAS["03"] },
            PopupMgr.PopupId.ChapterNotClear => new object[] { 99 },
            PopupMgr.PopupId.BuyBlockQuestion => new object[] { BlockSkin.BlockSkinType.Helmet },
            PopupMgr.PopupId.GameServiceLoading => new object[] { "save" },
            _ => Array.Empty<object>(),
        };
        if (id == PopupMgr.PopupId.DataCaution)
        {
            // The title's own popup, made from its template where it is needed.
            var popup = Resources.LoadTemplate(DataCautionPopup.TEMPLATE_PATH)!.Instantiate(Popups.transform).GetComponent<DataCautionPopup>()!;
            Popups.ShowNewPopup(popup, true, null, param);
        }
        else
        {
            // Asked first, so that a popup the menu lacks fails under its own name.
            Assert.True(Popups.GetPopupById(id) != null, $"{id} is not among the menu's popups");
            Popups.Show(id, true, null, param);
        }
        // Lets the opening play out, so the popup is measured at rest.
        Wait(1f);
        Assert.True(Popups.IsShowing(id), $"{id} did not open");
    }

    /// <summary>
    /// The managers come before Prepare, which writes through them, and the static stage and mode
    /// before the scene start that reads them. "building" has no case in the switch: it is the
    /// scene as it starts.
    /// </summary>
    private void OpenPlay(string state)
    {
        PlayScene.EnsureManagers();
        Prepare();
        GameController.activeStageTextAsset = new TextAsset("text-fit", WidestStage);
        GameController.startMode = GameController.Mode.Story;
        Assert.True(host.Start(SceneNames.Play));
        Wait(0.5f);
        var screen = Objects.FindActive<Korvane.PlayScreen>()!;
        // Proves that the replaced stage time took effect: 5999 seconds are 99 * 60 + 59, shown as
        // "99:59".
        Assert.Contains(Objects.FindAll<Pelmora.Engine.Text>(), t => t.isActiveAndEnabled && t.text.Contains("99:59"));
        var popups = PopupMgr.Instance!;
        switch (state)
        {
            case "walking":
                screen.controller!.SetState(GameController.State.Play);
                break;
            case "block picker":
                popups.Show(PopupMgr.PopupId.BuilderSelect, true, null, Array.Empty<object>());
                break;
            case "keys":
                screen.keys!.ShowKeys(true);
                break;
            case "hint":
                screen.hints!.OnHintButtonClick();
                break;
            case "clear":
            // Both names open the same popup; the ending "piece" decides whether a puzzle piece is
            // part of the result.
            case "clear with piece":
                popups.Show(PopupMgr.PopupId.StageClear, true, null,
                    new object[] { new StageClearPopup.PopupOption { clearType = GameController.ClearType.Clear, getPuzzle = state.EndsWith("piece") } });
                break;
            // Plain "fail" takes the default arm, ChaseAfter.
            case "fail":
            case "fail no path":
            case "fail hulk":
                popups.Show(PopupMgr.PopupId.StageFail, true, null, new object[]
                {
                    state switch { "fail hulk" => GameController.FailType.Hulk, "fail no path" => GameController.FailType.NoPath, _ => GameController.FailType.ChaseAfter },
                });
                break;
        }
        Wait(1f);
    }

    private void OpenOther(string screen)
    {
        switch (screen)
        {
            case "child choice":
                OpenMenu();
                ((MainScreen)ScreensMgr.GetScreenById(ScreenMgr.ScreenId.MainMenu)!).childSelectWindow!.Show();
                break;
            case "title":
                Assert.True(host.Start(SceneNames.Title));
                break;
            case "tutorial room":
                Assert.True(host.Start(SceneNames.TutorialRoom));
                break;
        }
        Wait(1f);
    }

    /// <summary>
    /// Read anew on each use, so no reference is kept across the scene starts in OpenMenu.
    /// </summary>
    private static ScreenMgr ScreensMgr => ScreenMgr.Instance!;
}
