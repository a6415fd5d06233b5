using Pelmora.Engine;

namespace Korvane.Tutorial
{
    /// <summary>
    /// The tutorial room: stages A, B and C as rooms that open one after the other. Exactly one room
    /// reacts at a time (A at the first step, B after A, C after B); a locked room keeps its cover.
    /// </summary>
    public sealed class TutoStoryRoom : Component
    {
        public const string STAGE_FOLDER = "Tutorial/";
        public static readonly string[] STAGE_NAMES = { "A", "B", "C" };

        public SceneObject? backButton;
        public SceneObject? bOff;
        public SceneObject? cOff;
        public TextAsset?[] textAssets = new TextAsset?[3];
        public TutorialDialog? tutorialDialog;

        /// <summary>The three rooms' buttons, A to C (the one that reacts now breathes).</summary>
        public Transform?[] rooms = new Transform?[3];

        private static bool ShowedPlayTutorial =>
            GameMgr.HasInstance && GameMgr.Instance!.SaveMgr.basicSaveController.saveData?.showedPlayTutorial == true;

        protected override void OnCreate()
        {
            bOff?.SetActive(TutorialController.ROOM_UNLOCK_STAGE <= 0);
            cOff?.SetActive(TutorialController.ROOM_UNLOCK_STAGE < 2);
            backButton?.SetActive(ShowedPlayTutorial);
        }

        protected override void OnStart()
        {
            var open = TutorialController.DIALOG_KEY switch { 1 => 0, 3 => 1, 4 => 2, _ => -1 };
            if (open >= 0 && rooms[open] is { } room) room.gameObject.AddComponent<Pulse>();
            if (TutorialController.DIALOG_KEY == 3) tutorialDialog?.SetUp(null);
        }

        public static TextAsset? LoadStage(int index) => Resources.LoadText(STAGE_FOLDER + STAGE_NAMES[index]);

        public void OnStageAClick()
        {
            if (TutorialController.DIALOG_KEY != 1) return;
            Enter(0);
        }

        public void OnStageBClick()
        {
            if (TutorialController.DIALOG_KEY != 3) return;
            TutorialController.DIALOG_KEY = 4;
            Enter(1);
        }

        public void OnStageCClick()
        {
            if (TutorialController.DIALOG_KEY != 4) return;
            TutorialController.DIALOG_KEY = 5;
            Enter(2);
        }

        private void Enter(int stage)
        {
            TutorialController.ACTIVE_STAGE = stage;
            GameController.activeStageTextAsset = textAssets[stage];
            SceneChanger.FadeChangeScene(SceneNames.TutorialPlay, null);
            TutorialGameController.SHOW_DIALOG = true;
            Sfx.PlayOneShot("uiButton");
        }

        public void OnBackButtonClick()
        {
            ScreenLoader.screenId = ScreenMgr.ScreenId.Empty;
            SceneChanger.FadeChangeSceneOr(SceneNames.MainMenu, SceneNames.Title, null);
            Sfx.PlayOneShot("uiButton");
        }
    }
}
