using Pelmora.Engine;

namespace Korvane
{
    /// <summary>
    /// Where one run of the play tutorial stands: which dialogue comes next, how many rooms are open,
    /// the stage last chosen and the tutorial's own coin count. Not saved; a run starts from <see cref="Reset"/>.
    /// </summary>
    public static class TutorialController
    {
        public static int DIALOG_KEY = SharedState.Start(() => DIALOG_KEY, 1);
        public static int ROOM_UNLOCK_STAGE = SharedState.Start(() => ROOM_UNLOCK_STAGE, 0);
        public static int ACTIVE_STAGE = SharedState.Start(() => ACTIVE_STAGE, 0);

        private static int coin = SharedState.Start(() => coin, 0);

        public static event Action<int>? OnCoinChanged = SharedState.Start(() => OnCoinChanged, null);

        /// <summary>The coins the tutorial's HUD shows (never the player's own).</summary>
        public static int TutorialCoin
        {
            get => coin;
            set
            {
                coin = value;
                OnCoinChanged?.Invoke(value);
            }
        }

        /// <summary>Back to the first dialogue with only room A open.</summary>
        public static void Reset()
        {
            ACTIVE_STAGE = 0;
            ROOM_UNLOCK_STAGE = 0;
            TutorialCoin = 0;
            DIALOG_KEY = 1;
        }
    }
}
