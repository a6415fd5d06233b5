using Ferrowind;
using Korvane;
using Korvane.Episode;
using Korvane.Tutorial;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Tutorial;

/// <summary>A new player with only a keyboard: the title, the opening cartoon, the tutorial room and its first stage.</summary>
public class KeyboardJourneyTests : TutorialFixture
{
    private CartoonController Cartoon => Objects.FindActive<CartoonController>()!;

    private KeyFocus Focus => Assert.Single(Objects.FindAll<KeyFocus>(includeInactive: true));

    private void KeyUntil(string key, Func<bool> done, int limit = 60)
    {
        for (var i = 0; i < limit && !done(); i++) host.Key(key);
        Assert.True(done(), $"{key} pressed {limit} times did not get there");
    }

    [Fact]
    public void Keys_alone_take_a_new_player_from_the_title_into_the_first_stage_and_its_walk()
    {
        StartTitle();
        host.Key("Enter"); // the start button, with nothing focused yet
        // Keys pressed while the screen fades over take no effect, and ring no button for the next key.
        for (var i = 0; i < 4; i++)
        {
            host.StepSeconds(0.2f);
            host.Key("Space");
        }
        Fade();
        Assert.Equal(SceneNames.Cartoon, Scene);
        Assert.Null(Focus.Focused);

        // Space is a tap on the page: one more panel each time, never the skip button.
        var before = (Cartoon.page, Cartoon.textCount, Cartoon.pageObjectChildIndex);
        host.Key("Space");
        Assert.NotEqual(before, (Cartoon.page, Cartoon.textCount, Cartoon.pageObjectChildIndex));
        Assert.Equal(SceneNames.Cartoon, Scene);
        Assert.Null(Focus.Focused);
        host.Back(); // skips, as the skip button does
        Fade();
        Assert.Equal(SceneNames.TutorialRoom, Scene);

        // The first visit hides the back button, so Esc stays in the room; the focus starts on room A.
        host.Back();
        Fade();
        Assert.Equal(SceneNames.TutorialRoom, Scene);
        host.Key("Enter");
        Assert.Same(Room.rooms[0]!.gameObject.GetComponent<Button>(), Focus.Focused);
        host.Key("Enter");
        Fade();
        Assert.Equal(SceneNames.TutorialPlay, Scene);

        // While the children talk, Enter and Space turn their pages and never start the walk under them.
        Assert.True(Dialog!.gameObject.activeInHierarchy);
        host.Key("Enter");
        Assert.Equal(GameController.State.Pause, Controller.CurrentState);
        KeyUntil("Space", () => Spot.IsShowing);
        Assert.Equal(GameController.State.Pause, Controller.CurrentState);
        // The spotlight goes on by keys too; on the start button only that button goes on, and the key presses it.
        KeyUntil("Space", () => Spot.LiftedButton == Play.startButton!.transform);
        host.Key("Enter");
        Assert.False(Spot.IsShowing);
        Assert.Equal(GameController.State.Play, Controller.CurrentState);

        // R retries from the fail popup; the second dialogue is turned by Space, and a Space pressed
        // again at once is a page turn too many, not a start. A moment later Space starts the walk.
        Assert.True(host.StepUntil(() => Popups.IsShowing(PopupMgr.PopupId.StageFail), 40f));
        host.StepSeconds(0.5f);
        host.Key("R");
        host.StepSeconds(0.5f);
        KeyUntil("Space", () => !Dialog!.gameObject.activeInHierarchy);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        host.Key("Space");
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        host.StepSeconds(0.5f);
        host.Key("Space");
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
    }

    [Fact]
    public void Esc_on_the_title_asks_about_leaving_and_a_second_esc_closes_the_question()
    {
        StartTitle();
        host.Back();
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.GameOut));
        host.Back();
        host.StepSeconds(0.5f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.GameOut));
        Assert.Equal(SceneNames.Title, Scene);
    }

    [Fact]
    public void A_focus_left_from_the_scene_before_looks_for_buttons_in_the_new_scene()
    {
        StartTitle();
        host.Key("Tab");
        Assert.NotNull(Focus.Focused);
        host.Key("Enter");
        Fade();
        Assert.Equal(SceneNames.Cartoon, Scene);
        // One focus object lives on; it now offers the cartoon's skip button and nothing from the title.
        Assert.Null(Focus.Focused);
        var names = Focus.Candidates().Select(b => b.name).ToList();
        Assert.Equal(new[] { "Skip" }, names);
    }
}
