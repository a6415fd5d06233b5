/*
 * Builds and runs the window in which a child is chosen and a random stage started. Create lays
 * out the figures and cards and fills two arrays that share the index order of Children; Show then
 * reveals the window and applies the stored selection. A tap on a figure moves the selection,
 * which switches the pulses and cards together. The play button hands its stage over through
 * static fields of GameController, so these are set before the scene changes.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The choice of a child to play a random stage with: five figures, the chosen one's card, and a play
/// button that starts a stage drawn from the "Save" folder. A free stage counts for no progress.
/// </summary>
public sealed class ChildSelectWindow : Component
{
    public const string STAGE_FOLDER = "Save";

    public Pulse[] childAnimators = Array.Empty<Pulse>();
    public SceneObject[] childSkillInfos = Array.Empty<SceneObject>();
    /// <summary>
    /// Stays as it was while the window is hidden, so reopening shows the child chosen last; at
    /// first it is 0, the first entry of Children.
    /// </summary>
    public int selectedIndex;

    public bool IsOpen => gameObject.activeSelf;

    public void Show()
    {
        gameObject.SetActive(true);
        // Create puts the five cards in the same place and hides none of them, so this call is
        // what leaves just the selected one showing.
        OnChildButtonClick(selectedIndex);
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// Compares positions instead of indexing the arrays, so an index outside them does not throw:
    /// it switches every pulse and card off and is still stored.
    /// </summary>
    public void OnChildButtonClick(int index)
    {
        for (var i = 0; i < childAnimators.Length; i++)
        {
            // The scale is reset for all figures, so one that loses its pulse does not keep the
            // size it had at that moment.
            childAnimators[i].transform.localScale = Vector2.One;
            childAnimators[i].enabled = i == index;
        }
        for (var i = 0; i < childSkillInfos.Length; i++) childSkillInfos[i].SetActive(i == index);
        selectedIndex = index;
    }

    /// <summary>Draws a stage of the folder and plays it as a free stage; the main page is where it leads back.</summary>
    public bool OnPlayButtonClick(Random? random = null)
    {
        // The folder is read on each click. With no stage in it the method returns before touching
        // GameController, and the window stays open under the toast.
        var stages = Resources.LoadAllText(STAGE_FOLDER);
        if (stages.Length == 0)
        {
            Toast.Show(UiLocalization.GetString("ui_menu_random_none"));
            return false;
        }
        // Next(n) gives 0 to n - 1, so three stages yield index 0, 1 or 2. The empty case must be
        // ruled out first, since Next(0) returns 0 and the indexing would throw. A seeded Random
        // passed in makes the draw repeatable.
        GameController.activeStageTextAsset = stages[(random ?? Random.Shared).Next(stages.Length)];
        GameController.freePlay = true;
        Hide();
        // The top screen state is popped before the scene changes; without a screen manager, a
        // machine or a state on it, the step is skipped and the stage starts all the same.
        if (ScreenMgr.HasInstance && ScreenMgr.Instance!.ScreenMachine is { } machine && machine.TryGetTopState(out _))
            machine.PopState(Array.Empty<object>());
        GameScreen.PlayButtonSound();
        SceneChanger.ChangeScene(SceneNames.Play, null);
        return true;
    }

    /// <summary>
    /// The order sets the figures' places from left to right and the meaning of selectedIndex. The
    /// enum names also go into picture paths and text keys, so renaming a member needs matching art
    /// and texts.
    /// </summary>
    public static readonly Child.ChildName[] Children =
        { Child.ChildName.Clair, Child.ChildName.Thomas, Child.ChildName.Ellie, Child.ChildName.Billy, Child.ChildName.Jimmy };

    /// <summary>The window over the main page (hidden until asked for).</summary>
    public static ChildSelectWindow Create(Transform parent)
    {
        // Assigned inside the build callback, which has to run before Build returns, because the
        // method returns this variable right afterwards.
        ChildSelectWindow window = null!;
        Objects.Build("Child Select Window", parent, o =>
        {
            o.AddComponent<UIRect>().Stretch();
            window = o.AddComponent<ChildSelectWindow>();
            var dim = UIFactory.CreateImage("Background", o.transform, null, Palette.Dim.WithAlpha(Palette.DimAlpha));
            dim.rect.Stretch();
            var panel = GameUI.Panel("Panel", o.transform, new Vector2(528f, 640f));
            panel.rect.Place(GameUI.Center, new Vector2(0, -20f), new Vector2(528f, 640f));
            var title = GameUI.Label("Title", panel.transform, "", Palette.HeadingSize + 4f, Palette.Ink, bold: true);
            title.wrap = false;
            title.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -Palette.Margin - 4f), new Vector2(-2 * Palette.Margin, 44f));
            title.Localized("ui_menu_child_select_title");
            var animators = new List<Pulse>();
            var infos = new List<SceneObject>();
            for (var i = 0; i < Children.Length; i++)
            {
                var name = Children[i].ToString();
                // Five figures spaced 100 apart around the middle: x runs -200, -100, 0, 100, 200,
                // and a width of 92 leaves gaps of 8.
                var at = new Vector2(-200f + i * 100f, -132f);
                var figure = GameUI.SpriteButton(name + " Button", panel.transform, MenuArt.ChildFigure(name), null, new Vector2(92f, 92f));
                figure.rect.Place(GameUI.TopCenter, at, new Vector2(92f, 92f));
                figure.pressScale = 0.92f;
                // The click handler needs its own copy: a captured loop variable would be 5 for
                // all figures once the loop ends, and a tap would then hide all the cards.
                var index = i;
                figure.onClick.AddListener(() =>
                {
                    GameScreen.PlayButtonSound();
                    window.OnChildButtonClick(index);
                });
                var pulse = figure.gameObject.AddComponent<Pulse>();
                pulse.enabled = false;
                animators.Add(pulse);
                var info = MenuWidgets.Card(name + " Info", panel.transform, new Vector2(472f, 250f));
                // Below the row of children (92 high from 132 down), with room for the chosen one's pulse.
                info.rect.Place(GameUI.TopCenter, new Vector2(0, -236f), new Vector2(472f, 236f));
                info.raycastTarget = false;
                MenuWidgets.Picture("Portrait", info.transform, MenuArt.ChildFigure(name), new Vector2(0, 1), new Vector2(20f, -20f), new Vector2(120f, 120f));
                var label = GameUI.Label("Name", info.transform, "", Palette.HeadingSize, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
                label.wrap = false;
                label.rect.Place(new Vector2(0, 1), new Vector2(156f, -30f), new Vector2(290f, 40f));
                TableLabel.On(label, TableLabel.Local(name));
                var state = GameUI.Label("State", info.transform, "", Palette.CaptionSize, Palette.InkSoft, alignment: TextAnchor.UpperLeft);
                state.rect.Place(new Vector2(0, 1), new Vector2(156f, -76f), new Vector2(296f, 70f));
                // The key is the enum name plus a suffix, "Clair_state" for the first child.
                TableLabel.On(state, TableLabel.Local(name + "_state"));
                var skill = GameUI.Label("Skill", info.transform, "", Palette.BodySize, Palette.Ink, alignment: TextAnchor.UpperLeft);
                skill.rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16f), new Vector2(-40f, 84f));
                skill.Localized(SkillKey(Children[i]));
                infos.Add(info.gameObject);
            }
            window.childAnimators = animators.ToArray();
            window.childSkillInfos = infos.ToArray();
            var row = new Button[2];
            var close = GameUI.TextButton("Close Button", panel.transform, GameUI.ButtonStyle.Secondary, "", new Vector2(200f, Palette.ButtonHeight));
            close.rect.Place(new Vector2(0, 0), new Vector2(Palette.Margin, Palette.Margin), new Vector2(200f, Palette.ButtonHeight));
            close.Localized("ui_menu_close");
            close.onClick.AddListener(() =>
            {
                GameScreen.PlayButtonSound();
                window.Hide();
            });
            var play = GameUI.IconTextButton("Play Button", panel.transform, GameUI.ButtonStyle.Primary, "Art/Icons/Play", "", new Vector2(256f, Palette.ButtonHeight));
            play.rect.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin), new Vector2(256f, Palette.ButtonHeight));
            play.Localized("ui_menu_play");
            // No Random is passed, so the draw uses Random.Shared; the returned bool is not needed
            // here.
            play.onClick.AddListener(() => window.OnPlayButtonClick());
            o.SetActive(false);
        });
        return window;
    }

    /// <summary>
    /// The last arm catches Jimmy and also any other value, so a child added to Children needs an
    /// arm of its own or it shows Jimmy's skill text.
    /// </summary>
    private static string SkillKey(Child.ChildName child) => child switch
    {
        Child.ChildName.Clair => "ui_menu_child_clair",
        Child.ChildName.Thomas => "ui_menu_child_thomas",
        Child.ChildName.Ellie => "ui_menu_child_ellie",
        Child.ChildName.Billy => "ui_menu_child_billy",
        _ => "ui_menu_child_jimmy",
    };
}
