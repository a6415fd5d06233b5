/*
 * A run passes through several scene loads, so its progress sits in statics:
 * TutorialController.DIALOG_KEY picks the branch at each turn and SHOW_DIALOG says whether the
 * next start talks first. StartScene pauses and opens the dialogue, OnDialogEnd then starts a
 * spotlight or goes straight to building, and OnClear or OnFail shows a popup whose closing moves
 * the key and changes scene. Statics must therefore be set before the scene change is asked for.
 */
using Pelmora.Engine;

namespace Korvane.Tutorial
{
    /// <summary>
    /// The stage controller of the tutorial stages: the stage starts paused under the children's
    /// dialogue, the spotlights lead the first steps, and an outcome records nothing but moves the run
    /// on (a fail restarts the stage, a clear goes back to the room or ends the tutorial).
    /// </summary>
    public class TutorialGameController : GameController
    {
        /// <summary>Whether the dialogue opens when the stage starts.</summary>
        public static bool SHOW_DIALOG = SharedState.Start(() => SHOW_DIALOG, true);

        public SceneObject? backButton;
        public Popup? failPopup;
        public Popup? clearPopup;
        public TutorialHighlightController? tutorialHighlightController;
        public TutorialDialog? tutorialDialog;

        /// <summary>Where the tutorial's flags and unlocks are read and written (the game manager's when not set).</summary>
        private Save.SaveMgr? TutorialSaves => Saves;

        /// <summary>
        /// Missing saves or save data count as not yet shown, which keeps the back button hidden.
        /// </summary>
        private bool ShowedPlayTutorial => TutorialSaves?.basicSaveController.saveData?.showedPlayTutorial ?? false;

        protected override void StartScene()
        {
            base.StartScene();
            backButton?.SetActive(ShowedPlayTutorial);
            // A restart without dialogue stops here and keeps the state the base class gave the
            // stage.
            if (!SHOW_DIALOG) return;
            SetState(State.Pause);
            if (tutorialDialog != null) tutorialDialog.SetUp(OnDialogEnd);
            else OnDialogEnd();
        }

        /// <summary>The first spotlight's last step: the paused stage may be started, though nothing could be built.</summary>
        public bool startWhilePaused;

        /// <summary>
        /// Tutorial_1_3 of the spotlight sets startWhilePaused, as the stage is still in Pause when
        /// the start button is pressed. The flag is used up once, and the state moves to Build
        /// before base.Play so that the base sees a stage being built.
        /// </summary>
        public override void Play()
        {
            if (startWhilePaused && CurrentState == State.Pause)
            {
                startWhilePaused = false;
                SetState(State.Build);
            }
            base.Play();
        }

        public void OnDialogEnd()
        {
            // After dialogue 1 the stage stays paused until the start button is pressed. After
            // dialogue 5 the spotlight itself switches to Build at its last step, so the state is
            // set here only when there is no spotlight.
            switch (TutorialController.DIALOG_KEY)
            {
                case 1:
                    if (tutorialHighlightController != null) tutorialHighlightController.ShowTutorial_1();
                    break;
                case 5:
                    if (tutorialHighlightController != null) tutorialHighlightController.ShowTutorial_2();
                    else SetState(State.Build);
                    break;
                default:
                    SetState(State.Build);
                    break;
            }
        }

        /// <summary>
        /// Nothing changes unless Rules accepts the outcome, so a rejected one brings neither a
        /// state change nor a popup. The time scale returns to 1 before the popup delay starts.
        /// </summary>
        public override void OnClear(ClearType clearType, float popupDelay)
        {
            var outcome = new StageOutcome(State.Clear, clearType, default, elapsedTime, popupDelay, zombie?.CurrentHp ?? 0);
            if (!Rules.TryDecide(outcome)) return;
            SetState(State.Clear);
            playUIController?.SetTimeScale(1);
            var option = new StageClearPopup.PopupOption { clearType = clearType, getPuzzle = false };
            // The popup's id falls back to the standard one when BuildPlay found no popup manager.
            Popups.ShowAfter(popupDelay, clearPopup?.id ?? PopupMgr.PopupId.StageClear, OnClearPopupClosed, option);
        }

        public override void OnFail(FailType failType, float popupDelay)
        {
            var outcome = new StageOutcome(State.Fail, default, failType, elapsedTime, popupDelay, zombie?.CurrentHp ?? 0);
            if (!Rules.TryDecide(outcome)) return;
            playUIController?.SetTimeScale(1);
            SetState(State.Fail);
            Popups.ShowAfter(popupDelay, failPopup?.id ?? PopupMgr.PopupId.StageFail, OnFailPopupClosed, failType, detail: FailDetail);
        }

        public override void OnClearPopupClosed(object[]? param)
        {
            // Clearing with key 2 moves to dialogue 3 and unlock stage 1 before returning to the
            // room; key 4 raises the unlock stage to 2 and leaves the key alone.
            switch (TutorialController.DIALOG_KEY)
            {
                case 2:
                    TutorialController.DIALOG_KEY = 3;
                    TutorialController.ROOM_UNLOCK_STAGE = 1;
                    SceneChanger.FadeChangeScene(SceneNames.TutorialRoom, null);
                    break;
                case 4:
                    TutorialController.ROOM_UNLOCK_STAGE = 2;
                    SceneChanger.FadeChangeScene(SceneNames.TutorialRoom, null);
                    break;
                case >= 5:
                    TutorialEnd();
                    break;
            }
        }

        /// <summary>
        /// The first fail, at key 1, restarts the stage with dialogue 2. Failing again at key 2
        /// leaves the key as it is and restarts without dialogue.
        /// </summary>
        public override void OnFailPopupClosed(object[]? param)
        {
            var showDialog = false;
            if (TutorialController.DIALOG_KEY == 1)
            {
                TutorialController.DIALOG_KEY = 2;
                showDialog = true;
            }
            SHOW_DIALOG = showDialog;
            SceneChanger.RestartScene(null);
        }

        public void TutorialEnd()
        {
            var saves = TutorialSaves;
            var basic = saves?.basicSaveController;
            // A replay, or a run without save data, writes nothing and unlocks nothing. Only the
            // first completion sets the flag, saves it and opens the episodes.
            if (basic?.saveData == null || basic.saveData.showedPlayTutorial)
            {
                ScreenLoader.screenId = ScreenMgr.ScreenId.Empty;
            }
            else
            {
                basic.saveData.showedPlayTutorial = true;
                basic.Save();
                ScreenLoader.screenId = ScreenMgr.ScreenId.StoryChapter;
                // saves cannot be null here, since basic was reached through it.
                foreach (var key in FIRST_EPISODES) saves!.episodeSave.UnlockEpisode(key);
            }
            SceneChanger.FadeChangeSceneOr(SceneNames.MainMenu, SceneNames.Title, null);
        }

        public static readonly string[] FIRST_EPISODES = { "ep_1", "ep_2", "ep_3", "ep_4" };
    }
}
