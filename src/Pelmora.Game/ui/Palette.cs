using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>
    /// The game's colours and sizes at the 576 x 1024 reference screen, the one place the look is
    /// written down in code. Widgets take their colours from here; a screen that needs another
    /// colour adds it here with its use.
    /// </summary>
    public static class Palette
    {
        // Panels and text.
        public static readonly Color Cream = Color.Hex("#FFF6E3");
        public static readonly Color CreamShade = Color.Hex("#EAD8B4");
        public static readonly Color PanelOutline = Color.Hex("#5A4632");
        public static readonly Color Ink = Color.Hex("#3B2F23");
        /// <summary>Secondary text; dark enough for 4.5:1 on every light ground it is used on (cream, white, the chat's and the kinds' fields, the chat's grey notes).</summary>
        public static readonly Color InkSoft = Color.Hex("#6A5744");
        public static readonly Color InkOnDark = Color.White;

        // Buttons: primary, secondary, danger faces.
        public static readonly Color Primary = Color.Hex("#FFC83D");
        public static readonly Color Secondary = Color.White;
        public static readonly Color Danger = Color.Hex("#F25C54");
        /// <summary>The label on the danger face: the panel ink taken deeper, 4.5:1 and more on the face, pressed or hovered (white would give 3.3:1).</summary>
        public static readonly Color InkOnDanger = Color.Hex("#261A10");
        /// <summary>The danger red under white text (badges, counters): dark enough for 4.5:1.</summary>
        public static readonly Color DangerDeep = Color.Hex("#D0382F");

        // Coins, stars, rewards.
        public static readonly Color Gold = Color.Hex("#FFD23F");
        public static readonly Color GoldShade = Color.Hex("#C9962B");
        /// <summary>Gold deep enough for text on cream (the mission header).</summary>
        public static readonly Color GoldDeep = Color.Hex("#946010");
        public static readonly Color GoldOutline = Color.Hex("#7A5412");

        // The night behind the board (a vertical gradient from the first to the second).
        public static readonly Color NightTeal = Color.Hex("#23343F");
        public static readonly Color NightTealLight = Color.Hex("#2E4A57");
        public static readonly Color NightDeep = Color.Hex("#152129");
        public static readonly Color NightInk = Color.Hex("#0E151A");
        public static readonly Color Fader = Color.Hex("#0B1014");

        // Floor slabs drawn in the interface (sand top, front face, outline).
        public static readonly Color Sand = Color.Hex("#E9D9B4");
        public static readonly Color SandFront = Color.Hex("#C2A173");
        public static readonly Color SandOutline = Color.Hex("#6B5238");

        // Group chats: the list behind the bubbles, the player's own bubble (others' are white).
        public static readonly Color ChatBackground = Color.Hex("#F3E6CC");
        public static readonly Color BubbleMine = Color.Hex("#FFE08A");
        /// <summary>A soft yellow field that stands out on a cream panel.</summary>
        public static readonly Color Highlight = Color.Hex("#FFE9B8");
        /// <summary>Laid over a hovered button's face: lightens the yellow and warms the white ones alike.</summary>
        public static readonly Color HoverWash = Highlight.WithAlpha(0.45f);

        // Progress and gauges: done (the open exit's green) and a level (water blue).
        public static readonly Color Success = Color.Hex("#58D68D");
        public static readonly Color Water = Color.Hex("#4FA7E8");

        /// <summary>The running clock's digits (4.5:1 and more on the cream board).</summary>
        public static readonly Color Clock = Color.Hex("#AD4A24");

        /// <summary>The dimming behind popups (its alpha is the popup's own setting).</summary>
        public static readonly Color Dim = Color.Hex("#120D09");
        public const float DimAlpha = 0.35f;

        public const float TitleSize = 40f;
        public const float HeadingSize = 28f;
        public const float BodySize = 22f;
        public const float CaptionSize = 18f;
        /// <summary>Small print such as the version number on the title.</summary>
        public const float SmallPrintSize = 16f;
        public const float Margin = 24f;
        public const float MinTouch = 72f;
        public const float ButtonHeight = 88f;
        public const float PanelCorner = 20f;

        // Every button of the game, however it is made, hovers in the kit's look: set once as the game's code loads.
#pragma warning disable CA2255
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void UseKitLook() => Selectable.defaultHoverWash = HoverWash;
#pragma warning restore CA2255
    }
}
