/*
 * Drives the episode conversation one entry at a time and checks what appears on screen. A script
 * comes either from Script, made up for the test, or from a real episode opened through the
 * episode list. Each OnClick on the chat controller then shows one more entry, as a speaker's
 * block, a narration or a message, until the index reaches the number of entries. Around this the
 * tests cover keyboard input, leaving with the back key, a script that does not exist and the
 * popup for files with several pages.
 */
using Pelmora.Engine;
using Ferrowind;
using Korvane.Episode;
using T = Korvane.Episode.ChatObject.ObjectType;
using C = Korvane.Episode.ChatObject.Character;

namespace Pelmora.Game.Tests.Story;

public class ChatTests : StoryFixture
{
    private static (T, C, bool) Say(C who, bool right = false) => (T.Chat, who, right);

    /// <summary>Scripts and the speaker blocks they make: (block name key, side, items in the block).</summary>
    public static TheoryData<string, (T, C, bool)[], string[]> Blocks => new()
    {
        { "one speaker twice", new[] { Say(C.Clair, true), Say(C.Clair, true) }, new[] { "Clair R 2" } },
        { "two speakers", new[] { Say(C.Clair, true), Say(C.Billy), Say(C.Billy) }, new[] { "Clair R 1", "Billy L 2" } },
        { "narration breaks a block", new[] { Say(C.Ellie), (T.Narration, C.None, false), Say(C.Ellie) }, new[] { "Ellie L 1", "Ellie L 1" } },
        { "a message breaks a block", new[] { Say(C.Jimmy), (T.Message, C.None, false), Say(C.Jimmy) }, new[] { "Jimmy L 1", "Jimmy L 1" } },
        { "a picture joins the speaker's block", new[] { Say(C.Thomas), (T.Picture, C.Thomas, false) }, new[] { "Thomas L 2" } },
        // A None speaker opens its own block, and the one before stays remembered.
        { "None after a speaker", new[] { Say(C.Clair, true), Say(C.None), Say(C.Clair, true) }, new[] { "Clair R 1", "None L 2" } },
    };

    /// <summary>
    /// A new block is opened only if the speaker differs from the remembered one or something else
    /// stood between. In the last row None is not remembered, so the third entry still matches
    /// Clair and opens nothing. It joins the newest block, which is the one of None, and that then
    /// holds 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blocks))]
    public void Entries_of_one_speaker_share_a_block_until_something_else_comes_between(string _, (T, C, bool)[] script, string[] blocks)
    {
        var page = BuildPage();
        var chat = page.chatController!;
        chat.SetUp(Script(script), "test_message_");
        // One click for each entry, since SetUp itself shows nothing.
        for (var i = 0; i < script.Length; i++) chat.OnClick();

        var shown = chat.chats.Select(b => $"{b.gameObject.name switch { "EpisodeChat" => "", _ => "" }}{NameKey(b)} {(b.rightSide ? "R" : "L")} {b.Items.Count}");
        Assert.Equal(blocks, shown);
    }

    // Names come from the local table; an unknown one shows its key.
    private static string NameKey(EpisodeChat b) =>
        new[] { C.Clair, C.Billy, C.Ellie, C.Jimmy, C.Thomas }.FirstOrDefault(c => LocalLocalization.GetString(c.ToString()) == b.nameText!.text) is var c && c != C.None
            ? c.ToString()
            : b.nameText!.text;

    [Fact]
    public void Narrations_and_messages_stand_between_the_blocks_with_their_sizes()
    {
        var page = BuildPage();
        var chat = page.chatController!;
        chat.SetUp(Script((T.Narration, C.None, false), (T.Message, C.None, false)), "ep_16_message_");
        chat.OnClick();
        chat.OnClick();

        var narration = chat.episodeObjects[0].GetComponent<ChatNarration>()!;
        var text = narration.messageText!;
        // The text gets its natural width up to the limit, and the padding comes on top. The
        // height is then measured at the text's width without the padding, because that is where
        // the lines wrap.
        var w = MathF.Min(ChatNarration.MAX_TEXT_WIDTH, text.preferredWidth) + ChatNarration.SIDE_PAD;
        var h = text.HeightFor(w - ChatNarration.SIDE_PAD) + ChatNarration.HEIGHT_PAD;
        var panel = narration.transform.GetChild(0).gameObject.GetComponent<Pelmora.Engine.UIRect>()!;
        Assert.Equal(w, panel.size.X, 1);
        // The visible panel is 40 lower than the full height of the entry.
        Assert.Equal(h - 40, panel.size.Y, 1);
        var message = chat.episodeObjects[1].GetComponent<ChatMessage>()!;
        Assert.True(message.GetComponent<Pelmora.Engine.LayoutElement>()!.preferredHeight >= ChatMessage.MIN_HEIGHT);
        // Neither kind belongs to a speaker, so no block may have been opened for them.
        Assert.Empty(chat.chats);
    }

    [Fact]
    public void Bubbles_fit_their_text_but_never_grow_past_the_limit()
    {
        var page = BuildPage();
        var chat = page.chatController!;
        chat.SetUp(Script(Say(C.Anna), Say(C.Anna)), "ep_1_message_");
        // The block and its bubbles are made directly, without clicks, so chats[0] below is this
        // same block.
        var talk = chat.AddChat("Anna", null).AddTalk("ㅇㅇ");
        var longTalk = chat.chats[0].AddTalk(string.Concat(Enumerable.Repeat("아주 긴 이야기 ", 20)));

        Assert.Equal(MathF.Min(talk.talkText!.preferredWidth + TalkWindow.PADDING, TalkWindow.MAX_WIDTH), talk.rect.size.X, 1);
        Assert.Equal(TalkWindow.MAX_WIDTH, longTalk.rect.size.X, 1);
        // Once the width is at its limit the text has to wrap, so the rest of the length must show
        // up as height.
        Assert.True(longTalk.rect.size.Y > talk.rect.size.Y * 2);
    }

    [Fact]
    public void The_episode_ends_at_its_last_entry_and_stays_on_screen()
    {
        var page = BuildPage();
        Unlock("ep_1");
        page.episodeSelectController!.SetUp();
        page.episodeSelectController.EpisodeButtonClick(save.saveData!.episodeDatas.First(e => e.key == "ep_1"));
        var chat = page.chatController!;
        var count = chat.chatData!.chatObjects.Length;
        // Five clicks more than there are entries, to show that the index stops at the count and
        // does not run past the array.
        for (var i = 0; i < count + 5; i++) chat.OnClick();
        host.Step();

        Assert.Equal(count, chat.index);
        Assert.True(chat.IsOver);
        var objects = chat.episodeObjects.Count;
        chat.OnClick();
        // A click on a finished conversation adds nothing and removes nothing.
        Assert.Equal(objects, chat.episodeObjects.Count);
        Assert.Equal("안나님이 지미, 클레어\n토마스 빌리 그리고\n엘리님을 초대했습니다", chat.episodeObjects[0].GetComponent<ChatMessage>()!.messageText!.text);
        Assert.False(page.tapHint!.gameObject.activeSelf);
    }

    [Fact]
    public void Space_shows_the_next_entry_as_a_tap_does_until_a_button_is_focused()
    {
        var page = BuildPage();
        // Sets where keyboard focus looks for its buttons: in an open popup if there is one, else
        // in this page.
        KeyFocus.Use(KeyFocus.PopupOr(page.transform));
        Unlock("ep_2");
        page.episodeSelectController!.SetUp();
        page.episodeSelectController.EpisodeButtonClick(save.saveData!.episodeDatas.First(e => e.key == "ep_2"));
        host.Step();
        var chat = page.chatController!;
        host.Key("Space");
        host.Key("Enter");
        // Space and Enter each showed one entry while no button had the focus.
        Assert.Equal(2, chat.index);
        // Once a button has the ring, the key is that button's (here the way back to the list).
        host.Key("Tab");
        Assert.Equal("Back Button", Objects.FindActive<KeyFocus>()!.Focused!.name);
        host.Key("Space");
        host.Step();
        Assert.Equal(EpisodeScreen.ScreenType.EpisodeSelect, page.activeScreenType);
    }

    [Fact]
    public void The_back_key_returns_from_the_conversation_to_the_list_and_discards_it()
    {
        var page = BuildPage();
        Unlock("ep_2");
        page.episodeSelectController!.SetUp();
        page.episodeSelectController.EpisodeButtonClick(save.saveData!.episodeDatas.First(e => e.key == "ep_2"));
        Assert.Equal(EpisodeScreen.ScreenType.EpisodeTalk, page.activeScreenType);
        // The tab bar is hidden during a conversation and has to return with the list.
        Assert.False(page.topBar!.activeSelf);
        var chat = page.chatController!;
        for (var i = 0; i < 5; i++) chat.OnClick();

        page.Escape();
        // The step is needed before counting the children, so that objects discarded by Escape are
        // really gone from the content.
        host.Step();

        Assert.Equal(EpisodeScreen.ScreenType.EpisodeSelect, page.activeScreenType);
        Assert.True(page.topBar.activeSelf);
        Assert.Equal(0, chat.index);
        Assert.Empty(chat.episodeObjects);
        Assert.Equal(0, chat.content!.transform.childCount);
    }

    [Fact]
    public void A_missing_script_leaves_the_conversation_empty_with_the_tab_bar_shown()
    {
        var page = BuildPage();
        // The entry is made by hand because the save has no such episode. The screen still
        // changes, and the tab bar stays so that there is a way out.
        page.episodeSelectController!.EpisodeButtonClick(new EpisodeData("ep_99", false, true));

        Assert.Equal(EpisodeScreen.ScreenType.EpisodeTalk, page.activeScreenType);
        Assert.True(page.topBar!.activeSelf);
        Assert.Null(page.chatController!.chatData);
        // Without a script a tap must do nothing, not throw.
        page.chatController.OnClick();
        Assert.Empty(page.chatController.episodeObjects);
    }

    [Fact]
    public void A_file_opens_its_pages_in_the_language_shown_and_the_viewer_closes_after_the_last()
    {
        // The popup registry is static, so the entry is made before the managers are created and
        // taken out again in the finally block, or it would leak into other tests.
        PersistentPopups.Register(EpisodeViewPopup.ID, EpisodeViewPopup.Create);
        try
        {
            TitleScene.CreatePersistentManagers();
            host.Step();
            var page = BuildPage();
            page.SetScreen(EpisodeScreen.ScreenType.EpisodeTalk);
            var chat = page.chatController!;
            // The path carries no language. The ending _ko is added when the file is shown, both
            // for the picture in the bubble and for the folder that holds the pages.
            chat.SetUp(new ChatData { chatObjects = new[] { new ChatObject { objectType = T.File, character = C.Thomas, filePath = "file_lab_floor_plan" } } }, "ep_5_message_");
            chat.OnClick();
            var file = chat.chats[0].GetComponentInChildren<ChatFile>()!;
            Assert.EndsWith("file_lab_floor_plan_ko", file.rawImage!.sprite!.Path);
            Assert.True(file.fileTexs.Length >= 2);
            Assert.All(file.fileTexs, t => Assert.Contains("file_lab_floor_plan_ko/", t.Path));

            file.OnClick();
            host.Step();
            var viewer = (EpisodeViewPopup)PopupMgr.Instance!.GetPopupById(PopupMgr.PopupId.EpisodeViewPopup)!;
            Assert.True(PopupMgr.Instance.IsShowing(PopupMgr.PopupId.EpisodeViewPopup));
            Assert.Equal(file.fileTexs.Length, viewer.MaxPage);
            // Each click goes one page on, and the click on the last page closes the viewer. That
            // is why there are as many clicks as pages.
            for (var i = 0; i < file.fileTexs.Length; i++)
            {
                Assert.Same(file.fileTexs[i], viewer.rawImage!.sprite);
                viewer.OnClick();
            }
            // Closing takes some time, so the popup is checked only after a second of steps.
            host.StepSeconds(1f);
            Assert.False(PopupMgr.Instance.IsShowing(PopupMgr.PopupId.EpisodeViewPopup));
        }
        finally
        {
            PersistentPopups.Unregister(EpisodeViewPopup.ID);
        }
    }
}
