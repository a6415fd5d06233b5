using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>
    /// A full-screen menu page: a state of the screen manager's stack. Shown while on the stack, it
    /// answers the on-screen back buttons (<see cref="GameMgr.backButtonClickEvent"/>) while entered and
    /// the back key through <see cref="Escape"/>. Pages move only through the transition controller.
    /// </summary>
    public class GameScreen : MonoState
    {
        public ScreenMgr.ScreenId id;
        public GameScreenTransitionController? transitionController;

        private Action? _backHandler;

        public ScreenMgr.ScreenId ID => id;

        /// <summary>The page's rectangle; its anchored position is what a slide moves.</summary>
        public UIRect rect => gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();

        /// <summary>Hides the page and finds the slide controller among its parents.</summary>
        public override void Init(MonoStateMachine<MonoState>? monoStateMachine)
        {
            base.Init(monoStateMachine);
            transitionController ??= FindTransitionController();
        }

        /// <summary>Shows the page, then adds its go-back handler to the back-button event.</summary>
        public override void Enter(MonoState? from, object[]? param)
        {
            base.Enter(from, param);
            _backHandler ??= BackButtonHandler;
            GameMgr.backButtonClickEvent -= _backHandler;
            GameMgr.backButtonClickEvent += _backHandler;
        }

        /// <summary>Hides the page, then removes its go-back handler.</summary>
        public override void Exit(MonoState? to, object[]? param)
        {
            base.Exit(to, param);
            if (_backHandler != null) GameMgr.backButtonClickEvent -= _backHandler;
        }

        public override string GetName() => id.ToString();

        /// <summary>The page back leads to and the way the slide goes, or none for a page without a parent.</summary>
        protected virtual (ScreenMgr.ScreenId screen, GameScreenTransitionController.XMoveDir x, GameScreenTransitionController.YMoveDir y)? BackTo => null;

        /// <summary>The back key. A page that can go back moves to its parent and plays the button sound.</summary>
        public virtual void Escape()
        {
            if (BackTo == null) return;
            MovePrevScreen();
            PlayButtonSound();
        }

        /// <summary>What the on-screen back buttons do while this page is entered (the page's own go-back).</summary>
        protected virtual void BackButtonHandler() => MovePrevScreen();

        /// <summary>Slides to the parent page (no sound of its own).</summary>
        public virtual void MovePrevScreen()
        {
            if (BackTo is { } back) MoveTo(back.screen, back.x, back.y);
        }

        /// <summary>A forward or back move as every page makes it: no exit parameters, an empty enter array.</summary>
        protected void MoveTo(ScreenMgr.ScreenId screenId, GameScreenTransitionController.XMoveDir x, GameScreenTransitionController.YMoveDir y)
        {
            transitionController ??= FindTransitionController();
            if (transitionController == null)
            {
                Log.Warning($"Page {GetName()} has no transition controller above it; it cannot move to {screenId}.");
                return;
            }
            transitionController.TransitionAndSwitchScreen(screenId, x, y, null, Array.Empty<object>());
        }

        protected GameScreenTransitionController? FindTransitionController() =>
            gameObject.parent?.GetComponentInParent<GameScreenTransitionController>();

        public static void PlayButtonSound() => Korvane.Sfx.PlayOneShot("uiButton");

        protected static Korvane.Save.SaveMgr? Saves => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr : null;
    }

    /// <summary>
    /// A page of buttons that each lead one page further: entering fills the buttons in from the record,
    /// a pick slides on to the next page with the button sound.
    /// </summary>
    public abstract class ListScreen(ScreenMgr.ScreenId next,
        (ScreenMgr.ScreenId screen, GameScreenTransitionController.XMoveDir x, GameScreenTransitionController.YMoveDir y) back) : GameScreen
    {
        protected override (ScreenMgr.ScreenId screen, GameScreenTransitionController.XMoveDir x, GameScreenTransitionController.YMoveDir y)? BackTo => back;

        /// <summary>Fills the buttons in (on every visit: the record may have changed meanwhile).</summary>
        protected abstract void SetUpList();

        public override void Enter(MonoState? from, object[]? param)
        {
            base.Enter(from, param);
            SetUpList();
        }

        public void PuzzleClick()
        {
            PlayButtonSound();
            MoveTo(next, GameScreenTransitionController.XMoveDir.Right, GameScreenTransitionController.YMoveDir.None);
        }
    }

    /// <summary>
    /// Moves between pages with a slide: the new page comes in from one side while the old one leaves to
    /// the other. Requests while a slide runs are dropped.
    /// </summary>
    public sealed class GameScreenTransitionController : Component
    {
        public enum XMoveDir
        {
            Left = -1,
            None = 0,
            Right = 1,
        }

        public enum YMoveDir
        {
            Bottom = -1,
            None = 0,
            Top = 1,
        }

        public const float DEFAULT_DURATION = 0.35f;

        /// <summary>Length of both slides, in seconds.</summary>
        public float animationDuration = DEFAULT_DURATION;

        /// <summary>The canvas above: its scale converts the screen into UI units.</summary>
        public Canvas? parentCanvas;

        /// <summary>The manager whose stack the pages are on (null: the running one).</summary>
        public ScreenMgr? screenMgr;

        public bool IsAnimating { get; private set; }

        protected override void OnStart() => parentCanvas ??= FindCanvas();

        private Canvas? FindCanvas() => gameObject.GetComponentInParent<Canvas>();

        private ScreenMgr? Manager => screenMgr != null && !screenMgr.IsDestroyed ? screenMgr : ScreenMgr.HasInstance ? ScreenMgr.Instance : null;

        public void TransitionAndSwitchScreen(ScreenMgr.ScreenId screenId, XMoveDir xMoveDir, YMoveDir yMoveDir, object[]? exitParams, object[]? enterParams)
        {
            if (IsAnimating) return;
            var mgr = Manager;
            var machine = mgr?.ScreenMachine;
            if (mgr == null || machine == null)
            {
                Log.Warning($"No screen manager to move to {screenId}.");
                return;
            }
            var name = screenId.ToString();
            // A page nobody registered: say so, and keep the current page without a half-started slide.
            if (!machine.TryGetStateByNameInDict(name, out var next))
            {
                Log.Error("Can't find the state named " + name);
                return;
            }
            IsAnimating = true;
            machine.TryGetTopState(out var prevScreen);
            if (prevScreen != null) prevScreen.rect.anchoredPosition = new Vector2(0, prevScreen.rect.anchoredPosition.Y);
            machine.PushState(name, enterParams);
            mgr.RaisePushed(screenId);

            parentCanvas ??= FindCanvas();
            var size = UIUtilities.GetScreenSize(parentCanvas);
            var w = size.X;
            var h = size.Y;
            next.rect.anchoredPosition = new Vector2(w * (int)xMoveDir, h * (int)yMoveDir);
            if (prevScreen != null && !ReferenceEquals(prevScreen, next))
            {
                var prevName = prevScreen.GetName();
                prevScreen.rect.TweenAnchorPos(new Vector2(w * -(int)xMoveDir, h * -(int)yMoveDir), animationDuration).SetUpdate(true)
                    .OnComplete(() =>
                    {
                        if (machine.HasStateInStack(prevName)) machine.RemoveState(prevName, exitParams);
                    });
            }
            next.rect.TweenAnchorPos(Vector2.Zero, animationDuration).SetUpdate(true).OnComplete(() => IsAnimating = false);
        }
    }
}
