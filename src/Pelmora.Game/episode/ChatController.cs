using System.Numerics;
using Pelmora.Engine;
using Ferrowind;

namespace Korvane.Episode;

/// <summary>
/// The conversation area: every tap on it shows the script's next entry. Consecutive entries of one
/// speaker share a block; narration and system messages stand between the blocks. Hiding the area
/// discards the conversation, so an episode always starts again from its first entry.
/// </summary>
public sealed class ChatController : Component, IPointerClickHandler, IKeyTap
{
    public const string MESSAGE_KEY_INFIX = "_message_";
    public const string PICTURE_FOLDER = "CartoonImage/";
    public const string FILE_FOLDER = "CartoonFile/";
    public const string FILE_ICON_FOLDER = "CartoonFile/FileImage/";

    public Func<Transform, EpisodeChat> epsidoeChatTemplate = parent => EpisodeChat.Create(parent, right: true);
    public Func<Transform, EpisodeChat> oppsiteEpsidoeChatTemplate = parent => EpisodeChat.Create(parent, right: false);
    public Func<Transform, ChatMessage> episodeMessageTemplate = ChatMessage.Create;
    public Func<Transform, ChatNarration> episodeNarrationTemplate = ChatNarration.Create;
    /// <summary>Profile pictures by <see cref="ChatObject.Character"/> code.</summary>
    public ImageAsset?[] profileSprites = Array.Empty<ImageAsset?>();
    public ScrollRect? scrollRect;
    public readonly List<EpisodeChat> chats = new();
    public readonly List<SceneObject> episodeObjects = new();
    public bool prevIsChat;
    public ChatObject.Character prevCharacter = ChatObject.Character.None;
    public UIRect? content;
    public ChatData? chatData;
    public int index;
    public string preMessageKey = "";

    /// <summary>Raised after an entry was shown (tests and the tap hint follow it).</summary>
    public event Action<int>? EntryShown;

    public bool IsOver => chatData == null || index >= chatData.chatObjects.Length;

    /// <summary>Starts a conversation from its beginning; the first tap shows the first entry.</summary>
    public void SetUp(ChatData data, string messageKey)
    {
        index = 0;
        prevIsChat = false;
        prevCharacter = ChatObject.Character.None;
        chatData = data;
        preMessageKey = messageKey;
    }

    public void OnPointerClick(PointerEvent e) => OnClick();

    public void KeyTap() => OnClick();

    /// <summary>Shows the next entry; past the last one nothing happens and the episode stays on screen.</summary>
    public void OnClick()
    {
        if (chatData == null || index >= chatData.chatObjects.Length) return;
        var e = chatData.chatObjects[index];
        var text = e.HasText ? EpisodeLocalization.GetString(preMessageKey + index) : "";
        if (e.objectType is ChatObject.ObjectType.Narration or ChatObject.ObjectType.Message)
        {
            prevIsChat = false;
            prevCharacter = ChatObject.Character.None;
        }
        else
        {
            if (!prevIsChat || e.character != prevCharacter || chats.Count == 0)
            {
                var name = e.character.ToString();
                var sprite = ProfileOf(e.character);
                if (e.rightPosition) AddChat(name, sprite);
                else OppsiteAddChat(name, sprite);
            }
            prevIsChat = true;
            if (e.character != ChatObject.Character.None) prevCharacter = e.character;
        }

        switch (e.objectType)
        {
            case ChatObject.ObjectType.Chat:
                chats[^1].AddTalk(text);
                break;
            case ChatObject.ObjectType.Picture:
                chats[^1].AddPicture(StoryArt.Load(PICTURE_FOLDER + e.filePath));
                break;
            case ChatObject.ObjectType.Narration:
                AddNarration(text);
                break;
            case ChatObject.ObjectType.Message:
                AddMessage(text);
                break;
            case ChatObject.ObjectType.File:
            {
                var suffix = "_" + LocalizationSettings.LanguageCode;
                chats[^1].AddFile(StoryArt.Load(FILE_ICON_FOLDER + e.filePath + suffix), StoryArt.LoadAll(FILE_FOLDER + e.filePath + suffix));
                break;
            }
        }
        ChangeToBottomPos();
        index++;
        EntryShown?.Invoke(index - 1);
        PlayButtonSound();
    }

    private ImageAsset? ProfileOf(ChatObject.Character c)
    {
        var i = (int)c;
        if (i >= 0 && i < profileSprites.Length && profileSprites[i] != null) return profileSprites[i];
        return StoryArt.TryLoad(StoryArt.PROFILE_FOLDER + c);
    }

    public EpisodeChat AddChat(string name, ImageAsset? sprite) => Add(epsidoeChatTemplate, name, sprite);

    public EpisodeChat OppsiteAddChat(string name, ImageAsset? sprite) => Add(oppsiteEpsidoeChatTemplate, name, sprite);

    private EpisodeChat Add(Func<Transform, EpisodeChat> template, string name, ImageAsset? sprite)
    {
        var chat = template(ContentTransform);
        chat.transform.localScale = Vector2.One;
        chat.Init(LocalLocalization.GetString(name), sprite);
        chats.Add(chat);
        episodeObjects.Add(chat.gameObject);
        return chat;
    }

    public ChatMessage AddMessage(string message)
    {
        var m = episodeMessageTemplate(ContentTransform);
        m.Init(message);
        episodeObjects.Add(m.gameObject);
        return m;
    }

    public ChatNarration AddNarration(string narration)
    {
        var n = episodeNarrationTemplate(ContentTransform);
        n.Init(narration);
        episodeObjects.Add(n.gameObject);
        return n;
    }

    private Transform ContentTransform => (content ?? throw new InvalidOperationException("The conversation has no content area.")).transform;

    /// <summary>Destroys the conversation and starts over at the first entry.</summary>
    public void ClearAll()
    {
        foreach (var o in episodeObjects)
            if (!o.IsDestroyed) o.Destroy();
        episodeObjects.Clear();
        chats.Clear();
        if (content != null && !content.IsDestroyed)
        {
            // Destroyed objects leave at the end of the frame; take them out of the layout now.
            foreach (var child in content.transform.children.ToArray()) child.SetParent(null, false);
            ForceRebuildLayout(content);
            content.anchoredPosition = Vector2.Zero;
        }
        index = 0;
        prevIsChat = false;
        prevCharacter = ChatObject.Character.None;
    }

    public static void ForceRebuildLayout(UIRect layout) => LayoutRebuilder.ForceRebuildLayoutImmediate(layout);

    /// <summary>Lays the content out and shows its bottom (a short conversation stays at the top).</summary>
    public void ChangeToBottomPos()
    {
        if (content == null) return;
        ForceRebuildLayout(content);
        var viewport = scrollRect?.viewport ?? content.parentRect;
        var viewHeight = viewport?.size.Y ?? 0;
        content.anchoredPosition = new Vector2(0, MathF.Max(0, content.size.Y - viewHeight));
        scrollRect?.StopMovement();
    }

    /// <summary>The area is hidden: the conversation goes (reopening the episode starts it afresh).</summary>
    protected override void OnDisable()
    {
        if (episodeObjects.Count > 0 || index > 0) ClearAll();
    }

    private static void PlayButtonSound()
    {
        if (SoundMgr.HasInstance) SoundMgr.Instance!.PlayOneShot(SoundMgr.Instance.uiButton);
    }
}
