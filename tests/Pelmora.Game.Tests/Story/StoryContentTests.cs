/*
 * Checks that the story's data and its resources fit together: chat scripts, profile pictures,
 * history galleries and cartoon pages. The two script tests walk the default episode list through
 * ScriptEntries, while the profile and cartoon tests go straight to the resource folders. The
 * tests gather what they find before asserting, so one run names the broken entries together. A
 * script that fails to load is the exception, as it ends the walk at once.
 */
using System.Text.Json;
using Korvane.Episode;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Story;

/// <summary>Every picture and file the story names is there, in both languages where it holds words.</summary>
public class StoryContentTests : GameTestBase
{
    private static readonly string[] Languages = { "ko", "en" };

    /// <summary>
    /// Entries are yielded lazily with the assertion inside the iterator, so a bad script fails the
    /// calling test when the walk reaches it. The index is the position in chatObjects, used to
    /// point at the entry in a message.
    /// </summary>
    private static IEnumerable<(string key, ChatObject o, int index)> ScriptEntries()
    {
        foreach (var e in EpisodeDataContainer.CreateDefault().episodeDatas)
        {
            var data = ChatData.Load(e.key);
            Assert.True(data != null, $"script {e.key} is missing or malformed");
            for (var i = 0; i < data!.chatObjects.Length; i++) yield return (e.key, data.chatObjects[i], i);
        }
    }

    [Fact]
    public void Every_picture_and_file_a_script_names_exists()
    {
        var missing = new List<string>();
        foreach (var (key, o, i) in ScriptEntries())
        {
            // A picture is shared by both languages, so its path takes no language suffix.
            if (o.objectType == ChatObject.ObjectType.Picture && StoryArt.TryLoad(ChatController.PICTURE_FOLDER + o.filePath) == null)
                missing.Add($"{key} #{i}: picture {o.filePath}");
            if (o.objectType != ChatObject.ObjectType.File) continue;
            foreach (var lang in Languages)
            {
                // A file "x" needs icons x_ko and x_en, and at least one page under each of the
                // same two names.
                if (StoryArt.TryLoad(ChatController.FILE_ICON_FOLDER + o.filePath + "_" + lang) == null) missing.Add($"{key} #{i}: file icon {o.filePath}_{lang}");
                if (StoryArt.LoadAll(ChatController.FILE_FOLDER + o.filePath + "_" + lang).Length == 0) missing.Add($"{key} #{i}: file pages {o.filePath}_{lang}");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Pictures_are_drawn_large_enough_for_half_size_in_a_bubble()
    {
        // The width is bounded on both sides: at least 400, and half of it no wider than a talk
        // window allows. Distinct keeps a picture used by several entries from being listed twice.
        var small = ScriptEntries().Where(e => e.o.objectType == ChatObject.ObjectType.Picture)
            .Select(e => StoryArt.Load(ChatController.PICTURE_FOLDER + e.o.filePath))
            .Where(p => p.Width < 400 || p.Width / 2 > TalkWindow.MAX_WIDTH).Select(p => p.Path).Distinct().ToArray();
        Assert.Empty(small);
    }

    [Fact]
    public void Every_profile_history_and_caution_picture_exists_in_each_language()
    {
        // The profile cast is joined with the script speakers because either may hold a character
        // the other lacks. None is left out, being no speaker.
        var missing = CharacterProfileController.Cast.Concat(Enum.GetValues<ChatObject.Character>().Where(c => c != ChatObject.Character.None))
            .Where(c => StoryArt.TryLoad(StoryArt.PROFILE_FOLDER + c) == null).Select(c => "profile " + c).ToList();
        foreach (var lang in Languages)
        {
            var history = StoryArt.LoadAll(HistoryController.FOLDER + lang);
            if (history.Length < 16) missing.Add($"history {lang}: {history.Length} pictures");
            if (StoryArt.TryLoad("Textures/Popup/data_caution_popup_" + lang) == null) missing.Add("data caution " + lang);
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // The same pictures in both languages, so the gallery tells the same story.
        Assert.Equal(StoryArt.LoadAll(HistoryController.FOLDER + "ko").Select(i => i.Name), StoryArt.LoadAll(HistoryController.FOLDER + "en").Select(i => i.Name));
    }

    [Fact]
    public void Every_cartoon_page_parses_names_existing_pictures_and_has_a_box_for_every_caption()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("Text/CartoonLocalization")!.text);
        var keys = doc.RootElement.EnumerateArray().Select(e => e.GetProperty("key").GetString()!).ToHashSet();
        var problems = new List<string>();
        var used = new HashSet<string>();
        // MAX_CARTOON_INDEX counts from 0 but the folders count from 1, hence the + 1 in the
        // bound.
        for (var n = 1; n <= EpisodeDataContainer.MAX_CARTOON_INDEX + 1; n++)
        {
            var files = Resources.LoadAllText(CartoonPageData.FOLDER + n);
            if (files.Length is < 2 or > 7) problems.Add($"cartoon {n}: {files.Length} pages");
            for (var p = 0; p < files.Length; p++)
            {
                var error = CartoonPageData.TryParse(files[p].text, out var page);
                if (error != null)
                {
                    problems.Add($"cartoon {n} page {files[p].name}: {error}");
                    // The captions of an unparsed page never reach "used", so its keys are
                    // reported again below as having no box.
                    continue;
                }
                if (page!.panels.Length is < 3 or > 6) problems.Add($"cartoon {n} page {p + 1}: {page.panels.Length} panels");
                foreach (var panel in page.panels)
                    if (Resources.TryLoadImage(panel.picture) == null) problems.Add($"cartoon {n} page {p + 1}: no picture {panel.picture}");
                var captions = page.panels.Count(x => x.caption != null);
                for (var t = 1; t <= captions; t++)
                {
                    // Cartoon and page are passed counting from 0, the caption from 1. The page is
                    // the position in the loaded array, so the keys depend on the load order.
                    var key = CartoonController.CaptionKey(n - 1, p, t);
                    used.Add(key);
                    if (!keys.Contains(key)) problems.Add($"cartoon {n} page {p + 1}: caption box {t} has no text {key}");
                }
            }
        }
        // The loop finds boxes without text; this finds the reverse, text that no box shows.
        problems.AddRange(keys.Except(used).Select(k => $"caption {k} has no box to show it"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
