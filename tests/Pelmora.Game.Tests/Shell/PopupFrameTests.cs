using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

/// <summary>Every popup of the game stands in the one frame of the kit: dimming, growing container, panel.</summary>
public sealed class PopupFrameTests : GameTestBase
{
    private static readonly Dictionary<string, Func<Transform, Popup>> Builders = new()
    {
        ["GameOut"] = GameOutPopup.Create,
        ["RestartGame"] = RestartGamePopup.Create,
        ["StageClear"] = StageClearPopup.Create,
        ["StageFail"] = StageFailPopup.Create,
        ["Hint"] = HintPopup.Create,
        ["BuilderSelect"] = t => BuilderSelectPopup.Create(t, 6f),
        ["Mission"] = MissionPopup.Create,
    };

    // name, built hidden, its dimming takes the taps, the dimming's strength when open
    public static TheoryData<string, bool, bool, float> Popups() => new()
    {
        { "GameOut", true, true, Palette.DimAlpha },
        { "RestartGame", true, true, Palette.DimAlpha },
        { "StageClear", true, true, Palette.DimAlpha },
        { "StageFail", true, true, Palette.DimAlpha },
        { "Hint", true, true, Palette.DimAlpha },
        { "BuilderSelect", true, true, Palette.DimAlpha },
        // The announcement dims nothing and lets taps through, so the popup under it stays usable.
        { "Mission", false, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Popup_is_built_in_the_common_frame(string name, bool hidden, bool dimTakesTaps, float dimAlpha)
    {
        var canvas = UIFactory.CreateCanvas("Canvas", CanvasOrder.Popups);
        var popup = Builders[name](canvas.transform);

        Assert.Equal(!hidden, popup.gameObject.activeSelf);
        var root = popup.gameObject.GetComponent<UIRect>()!;
        Assert.Equal((Vector2.Zero, Vector2.One), (root.anchorMin, root.anchorMax));

        var background = popup.transform.Find("Background")!.gameObject.GetComponent<Image>()!;
        Assert.Equal(0, background.transform.GetSiblingIndex()); // under everything else of the popup
        Assert.Equal((Vector2.Zero, Vector2.One), (background.rect.anchorMin, background.rect.anchorMax));
        Assert.Equal(dimTakesTaps, background.raycastTarget);

        var container = popup.transform.Find("Container")!;
        Assert.NotNull(container.Find("Panel")!.gameObject.GetComponent<Image>());
        var sequence = popup.popupSequence!;
        Assert.Same(background, sequence.background);
        Assert.Same(container, sequence.uiContainer);
        Assert.Equal(dimAlpha, sequence.backgroundAlpha);
        // Ready to grow in: nothing shows before the opening animation plays.
        Assert.Equal(Vector2.Zero, container.localScale);
        Assert.Equal(0f, background.color.a);
    }

    [Fact]
    public void A_popup_built_without_animation_shows_at_full_size_under_its_dimming()
    {
        var canvas = UIFactory.CreateCanvas("Canvas", CanvasOrder.Popups);
        var popup = TestPopup.Create(canvas.transform, PopupMgr.PopupId.Setting, animated: false);
        Assert.Null(popup.popupSequence);
        Assert.Equal(Vector2.One, popup.container.transform.localScale);
        Assert.Equal(Palette.DimAlpha, popup.background.color.a, 3);
    }
}
