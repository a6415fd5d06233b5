/*
 * Builds and runs a page of four tabs plus a conversation panel that has no tab. Build creates all
 * five panels once and wires the controllers to each other; after that SetScreen shows one panel
 * and hides the rest. The ScreenType number is the index into both the panel array and the tab
 * image array, so the three must stay in step. Init subscribes to the static save events that
 * refresh the "new" marks, Enter refreshes the lists and marks, and OnDestroy unsubscribes. The
 * episode list reaches the page through IEpisodeScreen.
 */
using System.Numerics;
using Korvane.Episode;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>
    /// The episode page of the main menu: profiles, the episode list, the conversation (no tab of its own),
    /// the cartoon list and the history gallery.
    /// </summary>
    public sealed class EpisodeScreen : GameScreen, IEpisodeScreen
    {
        /// <summary>
        /// The values are array indexes. A new entry needs a larger buttonImageSwaps and a panel at
        /// the same position in the array that Build fills.
        /// </summary>
        public enum ScreenType
        {
            Character = 0,
            EpisodeSelect = 1,
            EpisodeTalk = 2,
            CartoonSelect = 3,
            History = 4,
        }

        /// <summary>
        /// Also the top of the conversation panel, which therefore covers the tab bar's strip as
        /// well as the area below it.
        /// </summary>
        public const float TAB_BAR_TOP = 112f;
        public const float TAB_HEIGHT = 84f;
        /// <summary>The strip under the tabs' lists that the page's back button stands in.</summary>
        public const float BACK_ROW = 136f;
        public static readonly Color ChatBackground = Color.Hex("#CFE0EC");

        public SceneObject? topBar;
        public SceneObject?[] episodeChioldScreens = new SceneObject?[5];
        public CharacterProfileController? characterProfileController;
        public EpisodeSelectController? episodeSelectController;
        public CartoonSelectButtonController? cartoonSelectButtonController;
        public HistoryController? historyController;
        /// <summary>
        /// Indexed by ScreenType. The EpisodeTalk slot stays null because the conversation has no
        /// tab, so readers must check for null.
        /// </summary>
        public Image?[] buttonImageSwaps = new Image?[5];
        public SceneObject? episodeNewMark;
        public SceneObject? cartoonNewMark;
        /// <summary>
        /// Kept when the page is left, so Enter reopens the tab that was last shown.
        /// </summary>
        public ScreenType activeScreenType = ScreenType.Character;
        public ChatController? chatController;
        public Text? talkTitle;
        public Text? tapHint;
        /// <summary>The page's way back to the main page; the conversation has its own in its header.</summary>
        public Button? backButton;

        /// <summary>The episode save the page reads (the running game's when null).</summary>
        public EpisodeSave? save;

        /// <summary>
        /// The handler given to the static events. Null means Init has not run and OnDestroy has
        /// nothing to remove.
        /// </summary>
        private Action? _rewind;

        /// <summary>
        /// Looked up on each use, so the page follows whichever save is current. It can be null,
        /// and RewindNewMark then hides both marks.
        /// </summary>
        private EpisodeSave? Save => save ?? Saves?.episodeSave;

        public static GameScreen Create(Transform parent) => Build(parent, null);

        /// <summary>Builds the page (hidden until entered) with every tab's content.</summary>
        public static EpisodeScreen Build(Transform parent, EpisodeSave? save)
        {
            EpisodeScreen page = null!;
            Objects.Build("EpisodeScreen", parent, o =>
            {
                o.AddComponent<UIRect>().Stretch();
                page = o.AddComponent<EpisodeScreen>();
                page.id = ScreenMgr.ScreenId.Episode;
                page.save = save;
                var bg = UIFactory.CreateImage("Background", o.transform, null, Palette.Cream);
                bg.rect.Stretch();

                // The tab panels share this area, which begins at 112 + 84 = 196 px from the top
                // and stops 136 px above the bottom.
                var body = UIFactory.CreateStretched("Tabs Body", o.transform, 0, TAB_BAR_TOP + TAB_HEIGHT, 0, BACK_ROW);
                page.characterProfileController = CharacterProfileController.Create(body.transform);
                // The list gets its number of episodes from the default episode data, not from the
                // save.
                page.episodeSelectController = EpisodeSelectController.Create(body.transform, EpisodeDataContainer.CreateDefault().episodeDatas.Count);
                page.cartoonSelectButtonController = CartoonSelectButtonController.Create(body.transform);
                page.historyController = HistoryController.Create(body.transform);
                // Has to run before the wiring below, because it sets page.chatController. The
                // panel hangs from the page itself, not from the tabs' body, so it can use the
                // full height below 112 px.
                var talk = BuildTalk(page, o.transform);
                // The order must follow ScreenType: profiles, episodes, conversation, cartoons,
                // history. SetScreen picks a panel by position alone.
                page.episodeChioldScreens = new SceneObject?[]
                {
                    page.characterProfileController.gameObject, page.episodeSelectController.gameObject, talk,
                    page.cartoonSelectButtonController.gameObject, page.historyController.gameObject,
                };
                page.episodeSelectController.episodeScreen = page;
                page.episodeSelectController.chatController = page.chatController;
                // The controllers get the save passed to Build, which may be null. Assigning the
                // page's save field later does not reach them.
                page.episodeSelectController.save = save;
                page.cartoonSelectButtonController.save = save;
                page.cartoonSelectButtonController.popScreen = page.PopFromMenuStack;
                BuildTabBar(page, o.transform);
                // Without it a player with only a pointer could not leave the page.
                page.backButton = MenuWidgets.BackButton(o.transform);
            });
            return page;
        }

        private static SceneObject BuildTalk(EpisodeScreen page, Transform parent)
        {
            var area = UIFactory.CreateStretched("EpisodeTalk", parent, 0, TAB_BAR_TOP, 0, 0);
            var bg = UIFactory.CreateImage("Chat Background", area.transform, null, ChatBackground);
            bg.rect.Stretch();
            var header = GameUI.Shape("Header", area.transform, Palette.Cream, 0f, Palette.PanelOutline, 2f);
            header.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 72));
            var back = GameUI.RoundButton("Back Button", header.transform, "Art/Icons/Back", primary: false, new Vector2(0, 0.5f), new Vector2(12, 0), 60f);
            back.onClick.AddListener(() =>
            {
                // The conversation is the active screen when this is tapped, so it leads back to
                // the episode list and not to the main menu.
                page.MovePrevScreen();
            });
            var title = GameUI.Label("Title", header.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
            title.rect.Stretch(88, 0, 88, 0);
            page.talkTitle = title;

            var scroll = UIFactory.CreateScrollView("Conversation", area.transform, out var content, out var list);
            // The 72 px inset matches the header's height; change both together or the header
            // covers the first entries.
            scroll.gameObject.GetComponent<UIRect>()!.Stretch(0, 72, 0, 0);
            // The large 96 px padding lets the last entry scroll clear of the tap hint, which lies
            // over the lower edge of the list.
            list.padding = new Padding(0, 16, 0, 96);
            list.spacing = 14;
            list.childControlWidth = true;
            list.childForceExpandWidth = true;
            // The list takes each entry's height from its preferred height, so a block that grows
            // with a new bubble pushes the following ones down.
            list.childControlHeight = true;
            var chat = scroll.gameObject.AddComponent<ChatController>();
            chat.scrollRect = scroll;
            chat.content = content;
            page.chatController = chat;

            var hint = GameUI.Label("Tap Hint", area.transform, "", Palette.CaptionSize, Palette.InkSoft).Localized("ui_chat_tap_hint");
            hint.rect.Place(GameUI.BottomCenter, new Vector2(0, 24), new Vector2(480, 32));
            page.tapHint = hint;
            // Checked after each entry: the hint stays while more can be tapped through and goes
            // once the chat is over. ShowTalkTitle turns it on again for the next episode.
            chat.EntryShown += _ => hint.gameObject.SetActive(!chat.IsOver);
            return area.gameObject;
        }

        private static void BuildTabBar(EpisodeScreen page, Transform parent)
        {
            var bar = UIFactory.CreateRect("TopBar", parent);
            bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -TAB_BAR_TOP), new Vector2(0, TAB_HEIGHT));
            page.topBar = bar.gameObject;
            var tabs = new (ScreenType type, string key, Action click)[]
            {
                (ScreenType.Character, "ui_episode_tab_profiles", page.OnCharacterButtonClick),
                (ScreenType.EpisodeSelect, "ui_episode_tab_episodes", page.OnEpisodeButtonClick),
                (ScreenType.CartoonSelect, "ui_episode_tab_cartoons", page.OnCartoonSelectButtonClick),
                (ScreenType.History, "ui_episode_tab_history", page.OnHistoryButtonClick),
            };
            // With four tabs this is (576 - 24) / 4 = 138. The tabs start at 12, 150, 288 and 426,
            // and each is 134 wide, which leaves a 4 px gap.
            var w = (576f - 2 * 12f) / tabs.Length;
            for (var i = 0; i < tabs.Length; i++)
            {
                var (type, key, click) = tabs[i];
                var tab = UIFactory.CreateImage("Tab " + type, bar.transform, Resources.LoadImage("Art/UI/Tab_Off"));
                tab.type = ImageType.Sliced;
                tab.sliceBorder = new UIBorder(30, 30, 30, 12);
                tab.rect.Place(new Vector2(0, 0), new Vector2(12 + i * w, 0), new Vector2(w - 4, TAB_HEIGHT - 8));
                tab.rect.pivot = Vector2.Zero;
                var button = tab.gameObject.AddComponent<Button>();
                button.onClick.AddListener(click);
                var label = GameUI.Label("Label", tab.transform, "", Palette.CaptionSize + 2, Palette.Ink, bold: true).Localized(key);
                label.rect.Stretch(6, 4, 6, 8);
                // Stored by type and not by i, since the two differ after the gap: cartoons are
                // the third tab but index 3, history the fourth but index 4.
                page.buttonImageSwaps[(int)type] = tab;
                if (type == ScreenType.EpisodeSelect) page.episodeNewMark = GameUI.NewBadge(tab.transform).transform.parent!.gameObject;
                if (type == ScreenType.CartoonSelect) page.cartoonNewMark = GameUI.NewBadge(tab.transform).transform.parent!.gameObject;
            }
        }

        public override void Init(MonoStateMachine<MonoState>? monoStateMachine)
        {
            base.Init(monoStateMachine);
            characterProfileController?.Init();
            // Created once, so repeated calls to Init reuse the same handler.
            _rewind ??= RewindNewMark;
            // Removing before adding keeps a single subscription however often Init runs; removing
            // a handler that is not there does nothing.
            EpisodeSave.OnNewEpisodeRemoved -= _rewind;
            EpisodeSave.OnNewEpisodeRemoved += _rewind;
            EpisodeSave.OnNewCartoonRemoved -= _rewind;
            EpisodeSave.OnNewCartoonRemoved += _rewind;
        }

        public override void Enter(MonoState? from, object[]? param)
        {
            base.Enter(from, param);
            SetScreen(activeScreenType);
            episodeSelectController?.SetUp();
            cartoonSelectButtonController?.SetUp();
            SetActiveTopBar(true);
            // Catches up with the save as it stands on entry; between entries the two events keep
            // the marks current.
            RewindNewMark();
        }

        public override void Exit(MonoState? to, object[]? param)
        {
            base.Exit(to, param);
            // Clears only the history tab. The event subscriptions stay, so the marks keep
            // updating while the page is hidden.
            historyController?.ClearAll();
        }

        protected override void OnDestroy()
        {
            // The events are static and outlive the page. Left subscribed, they would keep the
            // destroyed page in memory and go on calling it.
            if (_rewind == null) return;
            EpisodeSave.OnNewEpisodeRemoved -= _rewind;
            EpisodeSave.OnNewCartoonRemoved -= _rewind;
        }

        /// <summary>
        /// Switches without a sound, so code can call it directly; Tab adds the sound for taps.
        /// </summary>
        public void SetScreen(ScreenType type)
        {
            // Turning all tabs off first means the old one needs no tracking. For the conversation
            // none is lit again, as its slot is null.
            AllOffButtons();
            var selected = buttonImageSwaps[(int)type];
            if (selected != null) selected.sprite = Resources.LoadImage("Art/UI/Tab_On");
            // The other panels are switched off before the chosen one is switched on, so two are
            // not active together.
            for (var i = 0; i < episodeChioldScreens.Length; i++)
                if (i != (int)type) episodeChioldScreens[i]?.SetActive(false);
            episodeChioldScreens[(int)type]?.SetActive(true);
            activeScreenType = type;
            backButton?.gameObject.SetActive(type != ScreenType.EpisodeTalk);
            // Shows the bar for the conversation too. A caller that wants it hidden must call
            // SetActiveTopBar(false) after SetScreen, not before.
            SetActiveTopBar(true);
        }

        void IEpisodeScreen.SetScreen(ScreenType type) => SetScreen(type);

        public void SetActiveTopBar(bool active) => topBar?.SetActive(active);

        public void AllOffButtons()
        {
            foreach (var b in buttonImageSwaps)
                if (b != null) b.sprite = Resources.LoadImage("Art/UI/Tab_Off");
        }

        /// <summary>
        /// Runs on entry and as the handler of both save events, so it recomputes both marks
        /// whichever list changed.
        /// </summary>
        public void RewindNewMark()
        {
            var s = Save;
            episodeNewMark?.SetActive(s != null && s.HaveNewEpisode());
            cartoonNewMark?.SetActive(s != null && s.HaveNewCartoon());
        }

        /// <summary>
        /// Goes back one level: from the conversation to the episode list, and from any tab to the
        /// main menu. The conversation's back button and Escape both end up here.
        /// </summary>
        public override void MovePrevScreen()
        {
            if (activeScreenType == ScreenType.EpisodeTalk)
            {
                OnEpisodeButtonClick();
                return;
            }
            MoveTo(ScreenMgr.ScreenId.MainMenu, GameScreenTransitionController.XMoveDir.Left, GameScreenTransitionController.YMoveDir.None);
        }

        public override void Escape()
        {
            MovePrevScreen();
            PlayButtonSound();
        }

        public void OnCharacterButtonClick() => Tab(ScreenType.Character);

        public void OnEpisodeButtonClick() => Tab(ScreenType.EpisodeSelect);

        public void OnCartoonSelectButtonClick() => Tab(ScreenType.CartoonSelect);

        public void OnHistoryButtonClick() => Tab(ScreenType.History);

        private void Tab(ScreenType type)
        {
            SetScreen(type);
            PlayButtonSound();
        }

        /// <summary>Shows the conversation of an episode with its title.</summary>
        public void ShowTalkTitle(string title)
        {
            if (talkTitle != null) talkTitle.text = title;
            tapHint?.gameObject.SetActive(true);
        }

        /// <summary>
        /// Handed to the cartoon list as its way to close a screen. It does nothing when there is
        /// no screen manager, no machine or an empty stack.
        /// </summary>
        private void PopFromMenuStack()
        {
            if (!ScreenMgr.HasInstance) return;
            var machine = ScreenMgr.Instance!.ScreenMachine;
            if (machine != null && machine.GetStackCount() > 0) machine.PopState(Array.Empty<object>());
        }
    }
}

namespace Korvane.Episode
{
    /// <summary>What the episode list asks of the page that holds it.</summary>
    public interface IEpisodeScreen
    {
        void SetScreen(Ferrowind.EpisodeScreen.ScreenType type);
        void SetActiveTopBar(bool active);
        /// <summary>
        /// The empty default body lets a page that shows no title implement the interface without
        /// this method.
        /// </summary>
        void ShowTalkTitle(string title) { }
    }
}
