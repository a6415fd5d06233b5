namespace Korvane.Episode;

/// <summary>One chat episode: its key (also its script's name) and whether it is unlocked.</summary>
public class EpisodeData
{
    public string key = "";
    /// <summary>The episode's button is shown only once it is unlocked.</summary>
    public bool isHidden;
    public bool isUnlock;

    public EpisodeData()
    {
    }

    public EpisodeData(string key, bool hidden, bool unlock)
    {
        this.key = key;
        isHidden = hidden;
        isUnlock = unlock;
    }
}

/// <summary>The record of "episode.dat": episodes, unlocked cartoons and the new marks.</summary>
public class EpisodeDataContainer
{
    /// <summary>The highest cartoon index.</summary>
    public const int MAX_CARTOON_INDEX = 11;

    /// <summary>All episodes, in display order.</summary>
    public List<EpisodeData> episodeDatas = new();
    /// <summary>Cartoon indexes unlocked, in unlock order.</summary>
    public List<int> unlockCartoons = new();
    /// <summary>Keys of unlocked episodes not yet opened.</summary>
    public List<string> newEpisodes = new();
    /// <summary>Unlocked cartoons marked new and not yet opened.</summary>
    public List<int> newCartoons = new();

    private static readonly (string Key, bool Hidden)[] DefaultEpisodes =
    {
        ("Hep_1", true), ("ep_1", false), ("ep_2", false), ("ep_3", false), ("ep_4", false), ("ep_5", false),
        ("ep_6", false), ("ep_7", false), ("ep_8", false), ("ep_9", false), ("Hep_2", true), ("Hep_3", true),
        ("ep_10", false), ("ep_11", false), ("Hep_4", true), ("ep_12", false), ("ep_13", false), ("Hep_5", true),
        ("Hep_6", true), ("ep_14", false), ("ep_15", false), ("ep_16", false), ("ep_17", false), ("Hep_7", true),
    };

    /// <summary>A new player's record: every episode locked, no new marks.</summary>
    public static EpisodeDataContainer CreateDefault()
    {
        var container = new EpisodeDataContainer();
        foreach (var (key, hidden) in DefaultEpisodes) container.episodeDatas.Add(new EpisodeData(key, hidden, false));
        return container;
    }

    internal void Repair()
    {
        episodeDatas ??= new List<EpisodeData>();
        episodeDatas.RemoveAll(e => e == null);
        foreach (var e in episodeDatas) e.key ??= "";
        unlockCartoons ??= new List<int>();
        newEpisodes ??= new List<string>();
        newEpisodes.RemoveAll(k => k == null);
        newCartoons ??= new List<int>();
        RestoreDefaultEpisodes();
    }

    /// <summary>
    /// Puts back, locked and in their places, the game's episodes a record lacks (an older or damaged
    /// file), found by key. Returns how many were added.
    /// </summary>
    internal int RestoreDefaultEpisodes()
    {
        var added = 0;
        var at = 0;
        foreach (var (key, hidden) in DefaultEpisodes)
        {
            var found = episodeDatas.FindIndex(e => e.key == key);
            if (found >= 0)
            {
                at = Math.Max(at, found + 1);
                continue;
            }
            episodeDatas.Insert(at++, new EpisodeData(key, hidden, false));
            added++;
        }
        return added;
    }
}
