/*
 * Checks how EpisodeSave unlocks cartoons and episodes, keeps their "new" marks and writes
 * episode.dat. Each test opens a SaveScope before it creates and loads the save, then compares the
 * data in memory with the file read through the scope. The removal events are static, so tests
 * that listen to them detach in a finally block; otherwise their handlers would go on counting in
 * later tests.
 */
using Korvane.Episode;

namespace Pelmora.Game.Tests.Save;

public class EpisodeTests
{
    /// <summary>
    /// Each row gives a cartoon number and the episodes it brings. Cartoons 0, 10 and 11 bring
    /// none, yet they are still recorded as unlocked and written.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "ep_5" })]
    [InlineData(2, new[] { "ep_6" })]
    [InlineData(3, new[] { "ep_7" })]
    [InlineData(4, new[] { "ep_8", "ep_9" })]
    [InlineData(5, new[] { "ep_10" })]
    [InlineData(6, new[] { "ep_11" })]
    [InlineData(7, new[] { "ep_13" })]
    [InlineData(8, new[] { "ep_14", "ep_15" })]
    [InlineData(9, new[] { "ep_16" })]
    [InlineData(10, new string[0])]
    [InlineData(11, new string[0])]
    public void Unlocking_a_cartoon_unlocks_its_episodes_and_writes_the_file(int cartoon, string[] episodes)
    {
        using var scope = new SaveScope();
        var save = new EpisodeSave();
        save.Load();
        save.UnlockCartoon(cartoon, false);

        Assert.Equal(new[] { cartoon }, save.saveData!.unlockCartoons);
        // The false passed above leaves the cartoon itself without a mark; its episodes are marked
        // new regardless.
        Assert.Empty(save.saveData.newCartoons);
        Assert.Equal(episodes, save.saveData.newEpisodes);
        Assert.Equal(episodes, save.saveData.episodeDatas.Where(e => e.isUnlock).Select(e => e.key));
        Assert.Contains($"\"unlockCartoons\":[{cartoon}]", scope.ReadSaveJson("episode.dat"));
        Assert.True(save.IsCartoonUnlocked(cartoon));
    }

    [Fact]
    public void A_cartoon_already_unlocked_changes_and_writes_nothing()
    {
        using var scope = new SaveScope();
        var save = new EpisodeSave();
        save.Load();
        save.UnlockCartoon(4, false);
        // Cartoon 4 brought ep_8 and ep_9. With the mark of ep_8 taken away, a repeated unlock
        // that marked episodes again would show up as ep_8 back in the list.
        save.RemoveNewEpisode("ep_8");
        var file = File.ReadAllText(scope.PathOf("episode.dat"));
        save.UnlockCartoon(4, true);
        Assert.Equal(file, File.ReadAllText(scope.PathOf("episode.dat")));
        Assert.Equal(new[] { "ep_9" }, save.saveData!.newEpisodes);
        Assert.Empty(save.saveData.newCartoons);
    }

    [Fact]
    public void A_cartoon_can_carry_a_new_mark_until_it_is_opened()
    {
        using var scope = new SaveScope();
        var save = new EpisodeSave();
        save.Load();
        var raised = 0;
        void OnRemoved() => raised++;
        EpisodeSave.OnNewCartoonRemoved += OnRemoved;
        try
        {
            save.UnlockCartoon(3, true);
            Assert.True(save.HaveNewCartoon());
            // Cartoon 5 carries no mark, so removing it must not raise the event.
            save.RemoveNewCartoon(5);
            Assert.Equal(0, raised);
            save.RemoveNewCartoon(3);
            Assert.False(save.HaveNewCartoon());
            Assert.Equal(1, raised);
            Assert.Contains("\"newCartoons\":[]", scope.ReadSaveJson("episode.dat"));
        }
        finally
        {
            EpisodeSave.OnNewCartoonRemoved -= OnRemoved;
        }
    }

    [Fact]
    public void Opening_an_episode_removes_its_mark_once()
    {
        using var scope = new SaveScope();
        var save = new EpisodeSave();
        save.Load();
        // Cartoon 4 is used because it brings two episodes: after ep_8 is opened, ep_9 must still
        // be marked.
        save.UnlockCartoon(4, false);
        var raised = 0;
        void OnRemoved() => raised++;
        EpisodeSave.OnNewEpisodeRemoved += OnRemoved;
        try
        {
            save.RemoveNewEpisode("ep_8");
            Assert.Equal(new[] { "ep_9" }, save.saveData!.newEpisodes);
            Assert.Contains("\"newEpisodes\":[\"ep_9\"]", scope.ReadSaveJson("episode.dat"));
            Assert.Equal(1, raised);

            var file = File.ReadAllText(scope.PathOf("episode.dat"));
            // The mark is already gone, so this call must neither raise the event nor change the
            // file.
            save.RemoveNewEpisode("ep_8");
            Assert.Equal(1, raised);
            Assert.Equal(file, File.ReadAllText(scope.PathOf("episode.dat")));
            Assert.True(save.HaveNewEpisode());
        }
        finally
        {
            EpisodeSave.OnNewEpisodeRemoved -= OnRemoved;
        }
    }

    /// <summary>
    /// EP_1 differs from the known key ep_1 only in case, so keys are matched case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("ep_99")]
    [InlineData("EP_1")]
    [InlineData("")]
    public void An_unknown_episode_key_changes_and_writes_nothing(string key)
    {
        using var scope = new SaveScope();
        var save = new EpisodeSave();
        save.Load();
        save.UnlockEpisode(key);
        // Loading writes nothing either, so an empty scope shows that the refused unlock left no
        // file.
        Assert.Empty(scope.Files());
        Assert.False(save.HaveNewEpisode());
    }

    [Fact]
    public void A_room_named_episode_unlocks_once_and_its_unlock_is_written_even_if_already_marked_new()
    {
        using var scope = new SaveScope();
        // The file holds ep_1 as locked but already marked new. The existing mark must not stop
        // the unlock from being written, nor may ep_1 be listed twice.
        scope.WriteRawSave("episode.dat", "{\"episodeDatas\":[{\"key\":\"ep_1\",\"isHidden\":false,\"isUnlock\":false}],\"newEpisodes\":[\"ep_1\"]}");
        var save = new EpisodeSave();
        save.Load();
        save.UnlockEpisode("ep_1");
        Assert.Contains("\"isUnlock\":true", scope.ReadSaveJson("episode.dat"));
        Assert.Equal(new[] { "ep_1" }, save.saveData!.newEpisodes);

        var file = File.ReadAllText(scope.PathOf("episode.dat"));
        save.UnlockEpisode("ep_1");
        Assert.Equal(file, File.ReadAllText(scope.PathOf("episode.dat")));
    }
}
