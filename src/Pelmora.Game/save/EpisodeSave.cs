/*
 * Keeps which episodes and cartoons the player has unlocked and which of them still carry a new
 * mark, in one record read from and written to episode.dat. Unlocking a cartoon also unlocks the
 * episodes tied to it, and each change is written straight away. While saveData is null, queries
 * answer false and changes do nothing. Clearing a mark saves first and then tells the listeners of
 * the static events.
 */
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>"episode.dat": episode and cartoon unlocks and their new marks.</summary>
public class EpisodeSave : SaveController<EpisodeDataContainer>
{
    public const string FILE_NAME = "episode.dat";

    /// <summary>The cartoon the cartoon scene shows next; set by whoever sends the player there.</summary>
    public static int ACTIVE_CARTOON_INDEX = SharedState.Start(() => ACTIVE_CARTOON_INDEX, 0);

    public static event Action? OnNewEpisodeRemoved = SharedState.Start(() => OnNewEpisodeRemoved, null);
    public static event Action? OnNewCartoonRemoved = SharedState.Start(() => OnNewCartoonRemoved, null);

    /// <summary>Episodes that come with a cartoon, by cartoon index.</summary>
    private static readonly Dictionary<int, string[]> CartoonEpisodes = new()
    {
        [1] = new[] { "ep_5" },
        [2] = new[] { "ep_6" },
        [3] = new[] { "ep_7" },
        [4] = new[] { "ep_8", "ep_9" },
        [5] = new[] { "ep_10" },
        [6] = new[] { "ep_11" },
        [7] = new[] { "ep_13" },
        [8] = new[] { "ep_14", "ep_15" },
        [9] = new[] { "ep_16" },
    };

    protected override string GetSavePath() => PlayerData.PathOf(FILE_NAME);

    protected override IReadOnlyList<string> RequiredMembers { get; } = new[] { "episodeDatas" };

    public override void Load()
    {
        var read = ReadFile();
        if (read == null)
        {
            saveData = EpisodeDataContainer.CreateDefault();
            return;
        }
        // Fills null lists and puts missing default episodes back as locked, so the methods below
        // can use the lists without null checks.
        read.Repair();
        saveData = read;
    }

    public override void Save() => WriteFile();

    /// <summary>
    /// An index already unlocked changes nothing, not even its new mark. For example, index 4 with
    /// addNewCartoon false leaves newCartoons alone but unlocks and marks ep_8 and ep_9; if both
    /// were locked, each saves once and the last line saves again. An index without tied episodes,
    /// such as 10, still needs that last save.
    /// </summary>
    public void UnlockCartoon(int index, bool addNewCartoon)
    {
        if (saveData == null || saveData.unlockCartoons.Contains(index)) return;
        saveData.unlockCartoons.Add(index);
        if (addNewCartoon && !saveData.newCartoons.Contains(index)) saveData.newCartoons.Add(index);
        UnlockEpisodeCheck(index);
        Save();
    }

    /// <summary>Unlocks the episodes that come with a cartoon.</summary>
    public void UnlockEpisodeCheck(int cartoonIdx)
    {
        if (!CartoonEpisodes.TryGetValue(cartoonIdx, out var keys)) return;
        foreach (var key in keys) UnlockEpisode(key);
    }

    public void UnlockEpisode(string key)
    {
        if (saveData == null) return;
        // The key must match exactly; an unknown one is ignored without a log entry.
        var episode = saveData.episodeDatas.Find(e => e.key == key);
        if (episode != null) UnlockEpisode(episode);
    }

    public void UnlockEpisode(EpisodeData episodeData)
    {
        if (saveData == null || episodeData.isUnlock) return;
        episodeData.isUnlock = true;
        if (!saveData.newEpisodes.Contains(episodeData.key)) saveData.newEpisodes.Add(episodeData.key);
        // Written even when the key was already marked new, so the unlock itself is never lost.
        Save();
    }

    public bool HaveNewCartoon() => saveData != null && saveData.newCartoons.Count > 0;

    public bool HaveNewEpisode() => saveData != null && saveData.newEpisodes.Count > 0;

    public void RemoveNewEpisode(string key)
    {
        // Remove answers false when the key carried no mark, so a repeated call neither writes nor
        // raises the event.
        if (saveData == null || !saveData.newEpisodes.Remove(key)) return;
        Save();
        Raise(OnNewEpisodeRemoved, "new episode mark");
    }

    public void RemoveNewCartoon(int key)
    {
        if (saveData == null || !saveData.newCartoons.Remove(key)) return;
        Save();
        Raise(OnNewCartoonRemoved, "new cartoon mark");
    }

    public bool IsCartoonUnlocked(int index) => saveData != null && saveData.unlockCartoons.Contains(index);

    private static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        // Listeners are called one by one because invoking the combined delegate would stop at the
        // first exception and skip the rest.
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"A listener of the {what} removal failed");
            }
        }
    }
}
