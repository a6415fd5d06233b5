using Korvane;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Game.Tests.PlayScreen;

namespace Pelmora.Game.Tests.Editor;

/// <summary>The room editor: layouts read into entries and written back from them.</summary>
public class RoomEditorTests : PlayScreenFixture
{
    private RoomEditorView OpenRoom(string room)
    {
        RoomEditorScene.Register(room);
        host.Start(RoomEditorScene.NAME);
        host.Step(2);
        return Objects.FindActive<RoomEditorView>()!;
    }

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
        Assert.NotEmpty(view.room.storyRoomObjects);
        Assert.True(view.maker.Save(layout));
        Assert.Equal(before, File.ReadAllText(layout));
    }

    [Fact]
    public void Saving_copies_the_entries_positions_and_sorts_by_index_keeping_equal_indexes_in_order()
    {
        var folder = Path.Combine(dataDir, "room");
        Directory.CreateDirectory(folder);
        var layout = Path.Combine(folder, RoomEditorScene.LAYOUT_NAME);
        var room = new RoomData();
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
        Assert.Equal((180f, -60f), (c.posX, c.posY));
        Assert.Equal((-150f, -100f), (saved.roomObjectDatas[0].posX, saved.roomObjectDatas[0].posY));
    }

    [Fact]
    public void Drawing_an_arrow_links_the_next_stage_and_drawing_it_again_unlinks_it()
    {
        var folder = CopyShipped("C1/L1");
        var view = OpenRoom(folder);
        view.linking = true;
        var from = view.Entries.First(e => e.roomObjectData.index == 0);
        var to = view.Entries.First(e => e.roomObjectData.index == 3);
        var a = RoomEditorView.ToScreen(from.gameObject.GetComponent<UIRect>()!.anchoredPosition);
        var b = RoomEditorView.ToScreen(to.gameObject.GetComponent<UIRect>()!.anchoredPosition);
        var before = from.roomObjectData.nextMaps.ToList();
        for (var i = 0; i < 2; i++)
        {
            view.Pointer(PointerAction.Down, a);
            view.Pointer(PointerAction.Move, b);
            view.Pointer(PointerAction.Up, b);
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
}
