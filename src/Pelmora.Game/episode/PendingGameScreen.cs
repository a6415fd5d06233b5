// TEMPORARY (never lands): stands in for the menu page base until it is on main.
using Pelmora.Engine;

namespace Ferrowind
{
    public class GameScreen : MonoState
    {
        public ScreenMgr.ScreenId id;
        public GameScreenTransitionController? transitionController;
        public ScreenMgr.ScreenId ID => id;
        /// <summary>
        /// Reading this may add a UIRect when the object has none, so callers get one without
        /// adding it first.
        /// </summary>
        public UIRect rect => gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
        /// <summary>
        /// Follows the current id, so assigning id also changes the name reported.
        /// </summary>
        public override string GetName() => id.ToString();
        public virtual void Escape() { }
        public virtual void MovePrevScreen() { }
        protected void MoveTo(ScreenMgr.ScreenId screenId, GameScreenTransitionController.XMoveDir x, GameScreenTransitionController.YMoveDir y) { }
        public static void PlayButtonSound() { }
        /// <summary>
        /// Null until the game manager exists, and looked up at each read.
        /// </summary>
        protected static Korvane.Save.SaveMgr? Saves => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr : null;
    }

    public sealed class GameScreenTransitionController : Component
    {
        /// <summary>
        /// Opposite directions are negatives of each other on both axes, and None is zero.
        /// </summary>
        public enum XMoveDir { Left = -1, None = 0, Right = 1 }
        public enum YMoveDir { Bottom = -1, None = 0, Top = 1 }
    }
}

public partial class ScreenMgr : MonoSingleton<ScreenMgr>
{
    public Ferrowind.MonoStateMachine<Ferrowind.GameScreen>? ScreenMachine => null;
}
