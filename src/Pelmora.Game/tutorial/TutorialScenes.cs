/*
 * Register ties the scene names to BuildRoom and BuildPlay, which put the object trees together
 * each time a scene is entered. BuildPlay takes the ordinary play screen, swaps two button actions
 * and joins controller, HUD, spotlight and dialogue through their public fields. BuildRoom makes
 * the corridor and calls Door for each stage, handing the doors, covers and stage data to
 * TutoStoryRoom. The objects find each other through these assignments, so a field left out here
 * shows up only later, during play.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Tutorial
{
    /// <summary>The tutorial's two scenes, "TutorialRoom" and "TutorialPlay", built in code, and the main-menu tour.</summary>
    public static class TutorialScenes
    {
        /// <summary>
        /// Only factories are handed over, and nothing is built yet. It has to run before a change
        /// to either scene is requested by name.
        /// </summary>
        public static void Register()
        {
            SceneManager.Register(SceneNames.TutorialRoom, _ => BuildRoom());
            SceneManager.Register(SceneNames.TutorialPlay, _ => BuildPlay());
            PersistentPopups.Register(PopupMgr.PopupId.MainTutorial, MainTutorialPopup.Create);
        }

        /// <summary>A tutorial stage: the play screen with the tutorial's controller and HUD, the spotlight and the dialogue.</summary>
        public static PlayScreen BuildPlay()
        {
            var screen = PlayScene.Build<TutorialGameController, TutorialPlayUIController>();
            // The casts hold because Build was given these two types just above.
            var controller = (TutorialGameController)screen.controller!;
            var hud = (TutorialPlayUIController)screen.hud!;
            hud.hintController = screen.hints;
            // Existing listeners are cleared first, so a press runs only the tutorial's action;
            // otherwise the play screen's own hint and back actions would run as well.
            screen.hintButton!.onClick.RemoveAllListeners();
            screen.hintButton.onClick.AddListener(hud.OnHintButtonClick);
            screen.backButton!.onClick.RemoveAllListeners();
            screen.backButton.onClick.AddListener(hud.OnBackButtonClick);
            // StartScene of the controller shows or hides this object, depending on whether the
            // tutorial was finished before.
            controller.backButton = screen.backButton.gameObject;
            // Without a popup manager both fields stay null, and the controller falls back to the
            // standard popup ids.
            if (PopupMgr.HasInstance)
            {
                controller.clearPopup = PopupMgr.Instance!.GetPopupById(PopupMgr.PopupId.StageClear);
                controller.failPopup = PopupMgr.Instance.GetPopupById(PopupMgr.PopupId.StageFail);
            }

            var root = screen.canvas!.transform;
            var spot = TutorialHighlightController.Create(root);
            spot.startButton = screen.startButton;
            spot.hintButton = screen.hintButton;
            spot.tileGenerator = controller.tileGenerator;
            // The spotlight needs the controller to allow starting from Pause in its first tour
            // and to switch to Build at the end of its second.
            spot.gameController = controller;
            controller.tutorialHighlightController = spot;
            // Created after the spotlight, so it is the later sibling under the canvas. The two
            // take turns: the dialogue hides itself before its end callback opens the spotlight.
            controller.tutorialDialog = TutorialDialog.Create(root, 36f);
            return screen;
        }

        /// <summary>The room: three doors A, B and C, covers over the locked ones, the back button and the dialogue.</summary>
        public static TutoStoryRoom BuildRoom()
        {
            PlayScene.EnsureManagers();
            var cam = new SceneObject("Main Camera").AddComponent<Camera>();
            cam.backgroundColor = Palette.NightTeal;
            TutoStoryRoom room = null!;
            var canvas = UIFactory.CreateCanvas("TutorialRoom", CanvasOrder.Scene);
            Objects.Build("Room", canvas.transform, o =>
            {
                o.AddComponent<UIRect>().Stretch();
                room = o.AddComponent<TutoStoryRoom>();
                // A corridor of the lab at night: dark wall, a sandy floor the three doors stand on.
                var wall = GameUI.Shape("Wall", o.transform, Palette.NightTealLight);
                wall.rect.Stretch();
                wall.raycastTarget = false;
                var floor = GameUI.Shape("Floor", o.transform, Palette.Sand);
                // Anchored to the bottom edge over the full width, 434 high, whatever the screen's
                // height.
                floor.rect.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 434f));
                floor.raycastTarget = false;
                var skirting = GameUI.Shape("Skirting", floor.transform, Palette.SandOutline);
                skirting.rect.Set(new Vector2(0, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 10f));
                skirting.raycastTarget = false;

                var title = GameUI.Label("Title", o.transform, "", Palette.TitleSize, Palette.InkOnDark, bold: true).Localized("ui_tutorial_room_title");
                title.wrap = false;
                title.rect.Place(GameUI.TopCenter, new Vector2(0, -40f), new Vector2(400f, 60f));
                var info = GameUI.Caption("Info", o.transform, "").Localized("ui_tutorial_room_info");
                info.rect.Place(GameUI.TopCenter, new Vector2(0, -104f), new Vector2(520f, 30f));

                var back = GameUI.RoundButton("Back", o.transform, "Art/Icons/Back", false, GameUI.TopLeft, new Vector2(24f, -28f), 72f);
                back.onClick.AddListener(room.OnBackButtonClick);
                room.backButton = back.gameObject;

                // These arrays run in step with TutoStoryRoom.STAGE_NAMES and the index given to
                // LoadStage: entry 1 is door B everywhere. A change to the order or number of
                // doors must be made in all of them, and in the loop's limit.
                Action[] clicks = { room.OnStageAClick, room.OnStageBClick, room.OnStageCClick };
                string[] keys = { "ui_tutorial_room_a", "ui_tutorial_room_b", "ui_tutorial_room_c" };
                for (var i = 0; i < 3; i++)
                {
                    var card = Door(o.transform, i, keys[i], clicks[i], out var cover);
                    room.rooms[i] = card;
                    // Door A has no cover to keep, as Door returns null for index 0; B and C hand
                    // theirs to the room.
                    if (i == 1) room.bOff = cover;
                    if (i == 2) room.cOff = cover;
                    room.textAssets[i] = TutoStoryRoom.LoadStage(i);
                }
                // Built after the doors, so its tap-catching layer lies over them and they don't
                // react while the children talk.
                room.tutorialDialog = TutorialDialog.Create(o.transform, 40f);
                KeyFocus.Use(KeyFocus.PopupOr(o.transform));
                // Only while the back button is offered (the first tutorial hides it).
                BackKeyAction.Add(o, () =>
                {
                    if (room.backButton is { activeInHierarchy: true }) room.OnBackButtonClick();
                });
            });
            return room;
        }

        private static readonly Vector2 DoorSize = new(164f, 236f);

        /// <summary>
        /// Returns the door and, through cover, the object that marks it locked. The onClick action
        /// is attached to every door, covered or not.
        /// </summary>
        private static Transform Door(Transform parent, int index, string labelKey, Action onClick, out SceneObject? cover)
        {
            // Index 1 is the centre, giving x = -180, 0 and 180. With doors 164 wide that leaves
            // gaps of 16, and the row spans 524.
            var x = (index - 1) * 180f;
            var face = GameUI.SpriteButton("Room " + TutoStoryRoom.STAGE_NAMES[index], parent, "Art/UI/Card", null, DoorSize);
            face.rect.Place(GameUI.Center, new Vector2(x, 40f), DoorSize);
            var img = (Image)face.targetGraphic!;
            // Sliced drawing keeps the 24-wide borders unscaled, so the card's corners aren't
            // distorted at the door's size.
            img.type = ImageType.Sliced;
            img.sliceBorder = UIBorder.All(24);
            face.onClick.AddListener(onClick);
            var zombie = UIFactory.CreateImage("Zombie", face.transform, Resources.LoadImage("Art/Portraits/Zombie"));
            zombie.raycastTarget = false;
            zombie.preserveAspect = true;
            zombie.rect.Place(GameUI.TopCenter, new Vector2(0, -20f), new Vector2(120f, 120f));
            var label = GameUI.Label("Label", face.transform, "", Palette.TitleSize + 8, Palette.Ink, bold: true).Localized(labelKey);
            label.wrap = false;
            label.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 24f), new Vector2(140f, 60f));
            cover = null;
            if (index == 0) return face.transform;
            // Added after the portrait and label so that it covers them, and stretched to the
            // door's full size.
            var locked = UIFactory.CreateImage("Cover", face.transform, Resources.LoadImage("Art/UI/Card_Locked"));
            locked.type = ImageType.Sliced;
            locked.sliceBorder = UIBorder.All(24);
            locked.rect.Stretch();
            // The cover takes no taps itself, so a press on a covered door still reaches the
            // door's button.
            locked.raycastTarget = false;
            var padlock = UIFactory.CreateImage("Lock", locked.transform, Resources.LoadImage("Art/Icons/Lock"));
            padlock.raycastTarget = false;
            padlock.preserveAspect = true;
            padlock.rect.Place(GameUI.Center, new Vector2(0, 10f), new Vector2(72f, 72f));
            // The padlock is a child of the cover, so hiding this one object removes both.
            cover = locked.gameObject;
            return face.transform;
        }
    }
}
