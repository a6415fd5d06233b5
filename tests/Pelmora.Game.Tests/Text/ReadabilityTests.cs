using Ferrowind;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.PlayScreen;

namespace Pelmora.Game.Tests.Text;

/// <summary>Text the player can read: enough contrast on its background, and never drawn too small.</summary>
public class ReadabilityTests : PlayScreenFixture
{
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static TheoryData<string, Color, Color> TextOnGround => new()
    {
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

    [Fact]
    public void Every_caption_and_button_label_on_the_play_screen_is_at_least_18_pixels()
    {
        LocalizationSettings.CurrentLanguage = Language.English;
        Open(Stage(new[] { "X....", "S...." }, new[] { ".....", "....." }, items: new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.ThunderWall, 1) }));
        screen.keys!.ShowKeys(true);
        host.Step();
        var small = screen.gameObject.GetComponentsInChildren<Pelmora.Engine.Text>()
            .Where(t => t.isActiveAndEnabled && t.text.Length > 0 && t.fontSize < 18f)
            .Select(t => $"{t.gameObject.name} \"{t.text}\" {t.fontSize}")
            .ToList();
        Assert.True(small.Count == 0, string.Join(", ", small));
    }
}
