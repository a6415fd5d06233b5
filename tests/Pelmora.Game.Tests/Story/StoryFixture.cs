/*
 * Gives story tests a loaded episode record, a way to unlock episodes in it, an episode page built
 * over that same record, and made-up chat scripts.
 */
using Ferrowind;
using Korvane;
using Korvane.Episode;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Story;

/// <summary>The episode page built on its own canvas over a fresh episode record, in Korean.</summary>
public abstract class StoryFixture : GameTestBase
{
    protected readonly EpisodeSave save = new();

    protected StoryFixture()
    {
        save.Load();
        LocalizationSettings.CurrentLanguage = Language.Korean;
    }

    /// <summary>
    /// Init comes before Enter, and the host then runs one step so that tests look at a page that
    /// has been through a frame.
    /// </summary>
    protected EpisodeScreen BuildPage()
    {
        var canvas = UIFactory.CreateCanvas("Test Canvas");
        var page = EpisodeScreen.Build(canvas.transform, save);
        page.Init(null);
        page.Enter(null, Array.Empty<object>());
        host.Step();
        return page;
    }

    /// <summary>
    /// Pictures and files get the path "ep3_console"; other entry types carry an empty one.
    /// </summary>
    protected static ChatData Script(params (ChatObject.ObjectType type, ChatObject.Character who, bool right)[] entries) =>
        new()
        {
            chatObjects = entries.Select(e => new ChatObject
            {
                objectType = e.type,
                character = e.who,
                rightPosition = e.right,
                filePath = e.type is ChatObject.ObjectType.Picture or ChatObject.ObjectType.File ? "ep3_console" : "",
            }).ToArray(),
        };

    protected void Unlock(params string[] keys)
    {
        foreach (var k in keys) save.UnlockEpisode(k);
    }
}
