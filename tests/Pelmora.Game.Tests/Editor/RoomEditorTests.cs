/*
 * Drives the room editor through the running scene and checks what ends up in the layout file, the
 * records or the view. A test first puts a layout into a folder under the fixture's data folder,
 * because the room is read while OpenRoom starts the scene. It then acts on the returned view with
 * pointer events, typed text, Save, Load or the host's Back. Shipped layouts are copied before
 * they are opened, so saving writes to the copy. Pointer positions come from an entry's own
 * anchored position through ToScreen, so presses land on the entry wherever the layout places it.
 */
using Korvane;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Game.Tests.PlayScreen;

namespace Pelmora.Game.Tests.Editor;

/// <summary>The room editor: layouts read into entries and written back from them.</summary>
public class RoomEditorTests : PlayScreenFixture
{
    /// <summary>
    /// The scene is registered with its room before the host starts it by name, and two steps run
    /// before the view is looked up. A path that holds no room still gives a view, which the
    /// missing-room test relies on.
    /// </summary>
    private RoomEditorView OpenRoom(string room)
    {
        RoomEditorScene.Register(room);
        host.Start(RoomEditorScene.NAME);
        host.Step(2);
        return Objects.FindActive<RoomEditorView>()!;
    }

    /// <summary>
    /// "C1/L1" is read from StoryLevel/C1/L1 and lands in a folder named C1L1. File.Copy does not
    /// overwrite, so a second copy of the same room within one test would throw.
    /// </summary>
    private string CopyShipped(string chapterLevel)
    {
        var parts = chapterLevel.Split('/');
        var source = Path.Combine(Resources.ContentRoot, "StoryLevel", parts[0], parts[1], RoomEditorScene.LAYOUT_NAME);
        var folder = Path.Combine(dataDir, parts[0] + parts[1]);
        Directory.CreateDirectory(folder);
        File.Copy(source, Path.Combine(folder, RoomEditorScene.LAYOUT_NAME));
        return folder;
    }

    [Theory]
    [InlineData("C0/L1")]
    [InlineData("C1/L1")]
    [InlineData("C3/L7")]
    [InlineData("C5/L10")]
    public void Loading_then_saving_a_shipped_layout_gives_the_same_file(string room)
    {
        var folder = CopyShipped(room);
        var layout = Path.Combine(folder, RoomEditorScene.LAYOUT_NAME);
        var before = File.ReadAllText(layout);
        var view = OpenRoom(folder);
        // An editor that read nothing must not pass by leaving the file as it was.
        Assert.NotEmpty(view.room.storyRoomObjects);
        Assert.True(view.maker.Save(layout));
        // The whole text is compared, so a change in number format, member order or spacing fails
        // as well as a lost value.
        Assert.Equal(before, File.ReadAllText(layout));
    }

    [Fact]
    public void Saving_copies_the_entries_positions_and_sorts_by_index_keeping_equal_indexes_in_order()
    {
        var folder = Path.Combine(dataDir, "room");
        Directory.CreateDirectory(folder);
        var layout = Path.Combine(folder, RoomEditorScene.LAYOUT_NAME);
        var room = new RoomData();
        // The indexes are out of order on purpose, and b1 and b2 share both index and position, so
        // only their keys show whether the sort kept their order.
        foreach (var (index, key, x) in new[] { (2, "c", 150f), (0, "a", -150f), (1, "b1", 0f), (1, "b2", 0f) })
            room.roomObjectDatas.Add(new RoomObjectData { index = index, mapKey = key, posX = x, posY = -100f });
        File.WriteAllText(layout, SaveJson.Serialize(room));
        var view = OpenRoom(folder);
        var moved = view.Entries.First(e => e.roomObjectData.mapKey == "c");
        // a drag of the entry "c" by (30, 40) on screen: x right, y up in the room
        var at = RoomEditorView.ToScreen(moved.gameObject.GetComponent<UIRect>()!.anchoredPosition);
        view.Pointer(PointerAction.Down, at);
        view.Pointer(PointerAction.Move, at + new System.Numerics.Vector2(30, -40));
        view.Pointer(PointerAction.Up, at + new System.Numerics.Vector2(30, -40));
        Assert.True(view.maker.Save(layout));
        Assert.True(SaveJson.TryDeserialize<RoomData>(File.ReadAllText(layout), out var saved, out _));
        Assert.Equal(new[] { "a", "b1", "b2", "c" }, saved!.roomObjectDatas.Select(r => r.mapKey));
        var c = saved.roomObjectDatas[3];
        // The drag adds 30 to x and 40 to y: 150 + 30 = 180 and -100 + 40 = -60. The record is
        // fourth because its index, 2, is the highest.
        Assert.Equal((180f, -60f), (c.posX, c.posY));
        Assert.Equal((-150f, -100f), (saved.roomObjectDatas[0].posX, saved.roomObjectDatas[0].posY));
    }

    [Fact]
    public void Drawing_an_arrow_links_the_next_stage_and_drawing_it_again_unlinks_it()
    {
        var folder = CopyShipped("C1/L1");
        var view = OpenRoom(folder);
        // With linking on, a press on one entry released over another toggles a link instead of
        // moving the entry.
        view.linking = true;
        var from = view.Entries.First(e => e.roomObjectData.index == 0);
        var to = view.Entries.First(e => e.roomObjectData.index == 3);
        var a = RoomEditorView.ToScreen(from.gameObject.GetComponent<UIRect>()!.anchoredPosition);
        var b = RoomEditorView.ToScreen(to.gameObject.GetComponent<UIRect>()!.anchoredPosition);
        // A copy is needed: the list itself changes during the loop, and comparing it with itself
        // would prove nothing.
        var before = from.roomObjectData.nextMaps.ToList();
        for (var i = 0; i < 2; i++)
        {
            view.Pointer(PointerAction.Down, a);
            view.Pointer(PointerAction.Move, b);
            view.Pointer(PointerAction.Up, b);
            // The first pass must add 3 and the second must remove it, so the room has to start
            // without this link.
            Assert.Equal(i == 0, from.roomObjectData.nextMaps.Contains(3));
        }
        Assert.Equal(before, from.roomObjectData.nextMaps);
    }

    [Theory]
    [InlineData("99 99")]
    [InlineData("/nonexistent/room")]
    public void A_room_that_is_not_there_is_reported_and_nothing_is_written(string room)
    {
        var view = OpenRoom(room);
        Assert.Empty(view.room.storyRoomObjects);
        Assert.NotNull(view.message);
        view.Save();
        Assert.Null(view.LayoutPath);
    }

    /// <summary>
    /// The accepted keys use ASCII letters, digits, hyphen and underscore. The refused ones cover
    /// empty text, both kinds of slash, a dot, a colon and letters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("c1_l1_3", true)]
    [InlineData("Stage-2_b", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../../escape", false)]
    [InlineData("sub/stage", false)]
    [InlineData("sub\\stage", false)]
    [InlineData("stage.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:stage", false)]
    [InlineData("단계", false)]
    public void A_typed_map_key_is_kept_only_when_it_names_a_file_in_the_room_folder(string key, bool accepted)
    {
        var view = OpenRoom(CopyShipped("C1/L1"));
        var record = view.Entries.First().roomObjectData;
        var before = record.mapKey;
        view.selected = record;
        view.StartTyping(RoomEditorView.Field.MapKey);
        // Set after StartTyping, so it replaces whatever text the field opened with.
        view.typed = key;
        Assert.Equal(accepted, view.Commit());
        Assert.Equal(accepted ? key : before, record.mapKey);
        // A refused key must leave the room unchanged: old key, not dirty, and a message to show.
        Assert.Equal(accepted, view.dirty);
        Assert.Equal(accepted, view.message == null);
    }

    /// <summary>
    /// The match is exact: neither letter case nor a leading space is forgiven.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("ep_12", true)]
    [InlineData("Hep_1", true)]
    [InlineData("ep_99", false)]
    [InlineData("EP_12", false)]
    [InlineData(" ep_12", false)]
    public void A_typed_unlock_episode_is_empty_or_one_of_the_episode_list(string key, bool accepted)
    {
        var view = OpenRoom(CopyShipped("C1/L1"));
        var record = view.Entries.First().roomObjectData;
        // A known value that differs from each typed one, so a refused key that was written anyway
        // would show.
        record.unlockEpisodeKey = "ep_1";
        view.selected = record;
        view.StartTyping(RoomEditorView.Field.Episode);
        view.typed = key;
        Assert.Equal(accepted, view.Commit());
        Assert.Equal(accepted ? key : "ep_1", record.unlockEpisodeKey);
        // A refusal leaves the field open so the text can be corrected; acceptance closes it.
        Assert.Equal(accepted ? RoomEditorView.Field.None : RoomEditorView.Field.Episode, view.typing);
    }

    [Fact]
    public void Keys_typed_with_shift_and_minus_spell_the_key_and_enter_keeps_it()
    {
        var view = OpenRoom(CopyShipped("C1/L1"));
        var record = view.Entries.First().roomObjectData;
        view.selected = record;
        view.StartTyping(RoomEditorView.Field.Episode);
        view.typed = "";
        // Shift turns H into a capital and Minus into an underscore, giving H, e, p, _, 2. Enter
        // then commits the text, so the result must also be in the episode list.
        foreach (var (k, shift) in new[] { ("H", true), ("E", false), ("P", false), ("Minus", true), ("Two", false), ("Enter", false) })
            view.Type(k, shift);
        Assert.Equal("Hep_2", record.unlockEpisodeKey);
    }

    [Fact]
    public void Esc_while_typing_drops_the_text_and_its_refusal_and_stays_in_the_editor()
    {
        var view = OpenRoom(CopyShipped("C1/L1"));
        var left = 0;
        view.leave = () => left++;
        var record = view.Entries.First().roomObjectData;
        view.selected = record;
        view.StartTyping(RoomEditorView.Field.Episode);
        view.typed = "ep_99";
        Assert.False(view.Commit());
        Assert.NotNull(view.message);
        // Back is used up by the open field: typing ends and the message goes, while the leave
        // counter stays at 0.
        host.Back();
        Assert.Equal((RoomEditorView.Field.None, "", (string?)null, 0), (view.typing, record.unlockEpisodeKey, view.message, left));
        Assert.False(view.dirty);
    }

    [Fact]
    public void Leaving_or_reloading_a_changed_room_asks_first_and_no_keeps_the_changes()
    {
        var folder = CopyShipped("C1/L1");
        var view = OpenRoom(folder);
        var left = 0;
        view.leave = () => left++;
        var entry = view.Entries.First();
        var at = RoomEditorView.ToScreen(entry.gameObject.GetComponent<UIRect>()!.anchoredPosition);
        view.Pointer(PointerAction.Down, at);
        view.Pointer(PointerAction.Move, at + new System.Numerics.Vector2(30, 0));
        view.Pointer(PointerAction.Up, at + new System.Numerics.Vector2(30, 0));
        Assert.True(view.dirty);
        var moved = entry.gameObject.GetComponent<UIRect>()!.anchoredPosition;

        host.Back();
        Assert.True(view.unsaved!.asking);
        Assert.Equal(0, left);
        view.unsaved.Answer(UnsavedChanges.Choice.Keep);
        // Loading again would discard the drag, so it has to raise the same question as leaving.
        view.Load();
        Assert.True(view.unsaved.asking);
        view.unsaved.Answer(UnsavedChanges.Choice.Keep);
        // The entry is fetched from the view again, so a reload that had put fresh entries in
        // place would be noticed.
        Assert.Equal(moved, view.Entries.First().gameObject.GetComponent<UIRect>()!.anchoredPosition);

        // Guard holds the action back while the room is dirty; Discard runs it, taking the counter
        // from 0 to 1.
        view.Guard(() => left++);
        view.unsaved.Answer(UnsavedChanges.Choice.Discard);
        Assert.Equal(1, left);
    }

    [Fact]
    public void Leaving_an_unchanged_or_saved_room_does_not_ask()
    {
        var view = OpenRoom(CopyShipped("C1/L1"));
        var left = 0;
        view.leave = () => left++;
        host.Back();
        Assert.False(view.unsaved!.asking);
        Assert.Equal(1, left);

        // Marked dirty by hand, so the later Load is quiet only because Save cleared the mark.
        view.dirty = true;
        view.Save();
        Assert.False(view.dirty);
        view.Load();
        Assert.False(view.unsaved.asking);
    }
}
