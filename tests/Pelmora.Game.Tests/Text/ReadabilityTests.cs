/*
 * Measures whether text can be read, by contrast and by size. The contrast tests compute the ratio
 * between an ink and its ground from relative luminance and ask for at least 4.5 to 1, first over
 * a table of colour pairs and then on buttons built by GameUI. See-through fills and hover washes
 * are blended into solid colours first, because the luminance formula takes no account of alpha.
 * The size test opens a play screen and looks through its active texts.
 */
using Ferrowind;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.PlayScreen;

namespace Pelmora.Game.Tests.Text;

/// <summary>Text the player can read: enough contrast on its background, and never drawn too small.</summary>
public class ReadabilityTests : PlayScreenFixture
{
    /// <summary>
    /// Relative luminance from 0 for black to 1 for white; the three weights add up to 1. Alpha is
    /// ignored, so a see-through colour has to go through Over first.
    /// </summary>
    private static double Luminance(Color c)
    {
        // Turns an sRGB channel in the range 0 to 1 into linear light, with a straight line near
        // black and a power curve above it. A channel of 0.5 gives about 0.214.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments doesn't matter and the result
    /// runs from 1 to 21. Mid grey (0.5) on white gives 1.05 / 0.264, about 3.98, which would miss
    /// the 4.5 limit.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A see-through fill over what lies under it.</summary>
    private static Color Over(Color fill, Color ground) => Color.Lerp(ground, fill.WithAlpha(1f), fill.a).WithAlpha(1f);

    /// <summary>
    /// Moves the face towards the wash colour by the wash's own alpha, giving the solid colour seen
    /// under the pointer.
    /// </summary>
    private static Color Hovered(Color face) => Color.Lerp(face, Palette.HoverWash.WithAlpha(1f), Palette.HoverWash.a);

    // Faces as their pictures paint them where the palette has no name for them.
    private static readonly Color DangerPressedFace = Color.Hex("#E65750");
    /// <summary>
    /// These fills are written out by hand, so a change to the matching picture has to be repeated
    /// here or the test goes on measuring the old colour.
    /// </summary>
    private static readonly Color ChatSystemPill = Color.Hex("#C9D6DC");
    private static readonly Color OtherBubble = Color.White;
    private static readonly Color MyBubble = Color.Hex("#FFE9A8");
    private static readonly Color NarrationFill = Palette.Ink.WithAlpha(0.78f);
    private static readonly Color CounterPillFill = Palette.NightDeep.WithAlpha(0.55f);

    /// <summary>
    /// The first column names the pair in the failure message. Grounds with alpha are laid over
    /// what lies beneath them, with white as the ground for narration and toast.
    /// </summary>
    public static TheoryData<string, Color, Color> TextOnGround => new()
    {
        { "danger button label", Palette.InkOnDanger, Palette.Danger },
        { "danger button label, pressed", Palette.InkOnDanger, DangerPressedFace },
        { "danger button label, hovered", Palette.InkOnDanger, Hovered(Palette.Danger) },
        { "primary button label, hovered", Palette.Ink, Hovered(Palette.Primary) },
        { "secondary button label, hovered", Palette.Ink, Hovered(Palette.Secondary) },
        { "soft text on white cards", Palette.InkSoft, Color.White },
        { "soft text on the block kinds' rows", Palette.InkSoft, Palette.Highlight },
        { "soft text on the chat", Palette.InkSoft, Palette.ChatBackground },
        { "chat notes on their grey pill", Palette.InkSoft, ChatSystemPill },
        { "chat bubbles", Palette.Ink, OtherBubble },
        { "the player's own chat bubbles", Palette.Ink, MyBubble },
        { "chat bubbles in the palette", Palette.Ink, Palette.BubbleMine },
        { "narration over a white picture", Palette.InkOnDark, Over(NarrationFill, Color.White) },
        { "toast over a white picture", Toast.textColor, Over(Toast.boxColor, Color.White) },
        { "mission header", Palette.GoldDeep, Palette.Cream },
        { "counter figures on the night", Palette.InkOnDark, Over(CounterPillFill, Palette.NightTealLight) },
        { "gold reward figures on the counter pill", Palette.Gold, Over(CounterPillFill, Palette.NightTealLight) },
        { "the clear's ribbon title", OutcomePopup.ClearRibbonInk, Palette.Primary },
        { "the fail's ribbon title", OutcomePopup.FailRibbonInk, OutcomePopup.FailRibbonBand },
        { "a disabled primary label", Palette.Ink, Over(new Color(Palette.Primary.r * 0.78f, Palette.Primary.g * 0.78f, Palette.Primary.b * 0.78f, 0.5f), Palette.Cream) },
        { "panel text", Palette.Ink, Palette.Cream },
        { "soft panel text", Palette.InkSoft, Palette.Cream },
        { "the running clock", Palette.Clock, Palette.Cream },
        { "primary button label", Palette.Ink, Palette.Primary },
        { "secondary button label", Palette.Ink, Palette.Secondary },
        { "badge and counter figures", Palette.InkOnDark, Palette.DangerDeep },
        { "speed badge", Palette.Ink, Palette.Gold },
        { "captions on the night", Palette.InkOnDark, Palette.NightTealLight },
        { "refusal and route notes", Palette.InkOnDark, Palette.NightInk },
    };

    [Theory]
    [MemberData(nameof(TextOnGround))]
    public void Text_stands_out_from_its_background_at_least_four_and_a_half_to_one(string what, Color text, Color ground)
    {
        var ratio = Contrast(text, ground);
        Assert.True(ratio >= 4.5, $"{what}: {ratio:0.00}:1");
    }

    /// <summary>
    /// Pairs each style with the face colour it is measured on; the face is taken from here and not
    /// read off the button.
    /// </summary>
    public static TheoryData<GameUI.ButtonStyle, Color> ButtonFaces => new()
    {
        { GameUI.ButtonStyle.Primary, Palette.Primary },
        { GameUI.ButtonStyle.Secondary, Palette.Secondary },
        { GameUI.ButtonStyle.Danger, Palette.Danger },
    };

    [Theory]
    [MemberData(nameof(ButtonFaces))]
    public void Every_text_button_writes_its_label_readably_on_its_face_at_rest_and_hovered(GameUI.ButtonStyle style, Color face)
    {
        var b = GameUI.TextButton("Button", UIFactory.CreateCanvas("Kit").transform, style, "Label", new System.Numerics.Vector2(200, 88));
        // The ink is read from the built button, so a change of label colour in GameUI is caught
        // even if the palette stays the same.
        var ink = b.gameObject.GetComponentInChildren<Pelmora.Engine.Text>()!.color;
        foreach (var (look, ground) in new[] { ("at rest", face), ("hovered", Hovered(face)) })
        {
            var ratio = Contrast(ink, ground);
            Assert.True(ratio >= 4.5, $"{style} {look}: {ratio:0.00}:1");
        }
    }

    [Fact]
    public void Every_caption_and_button_label_on_the_play_screen_is_at_least_18_pixels()
    {
        // The language is set before the screen opens so that its captions are built in English.
        LocalizationSettings.CurrentLanguage = Language.English;
        Open(Stage(new[] { "X....", "S...." }, new[] { ".....", "....." }, items: new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.ThunderWall, 1) }));
        // The key hints are switched on so that their labels are measured too, and the step lets
        // the screen update before the texts are collected.
        screen.keys!.ShowKeys(true);
        host.Step();
        // Inactive and empty texts are skipped, as they draw nothing. A size of exactly 18 passes.
        var small = screen.gameObject.GetComponentsInChildren<Pelmora.Engine.Text>()
            .Where(t => t.isActiveAndEnabled && t.text.Length > 0 && t.fontSize < 18f)
            .Select(t => $"{t.gameObject.name} \"{t.text}\" {t.fontSize}")
            .ToList();
        Assert.True(small.Count == 0, string.Join(", ", small));
    }
}
