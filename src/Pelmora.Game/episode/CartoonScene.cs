using System.Numerics;
using Ferrowind;
using Korvane.Episode;
using Pelmora.Engine;

/// <summary>The "Cartoon" scene: the cartoon viewer on a cream page, a tap anywhere reveals the next panel.</summary>
public static class CartoonScene
{
    public const string Name = SceneNames.Cartoon;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static CartoonController Build()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Palette.NightDeep;
        var canvas = UIFactory.CreateCanvas("Cartoon", CanvasOrder.Scene);
        var bg = UIFactory.CreateImage("Paper", canvas.transform, null, Palette.Cream);
        bg.rect.Stretch();
        bg.raycastTarget = false;
        CartoonController controller = null!;
        Objects.Build("CartoonController", canvas.transform, o =>
        {
            o.AddComponent<UIRect>().Stretch();
            controller = o.AddComponent<CartoonController>();
            var pages = UIFactory.CreateStretched("Pages", o.transform);
            controller.parent = pages.transform;
            // Over the pages, so a tap anywhere reaches the viewer; the skip button sits above it.
            TapArea.Create("Tap", o.transform, controller.OnScreenClick);
            var skip = GameUI.TextButton("Skip", o.transform, GameUI.ButtonStyle.Secondary, "", new Vector2(150, 64)).Localized("ui_cartoon_skip");
            skip.rect.Place(GameUI.TopRight, new Vector2(-Palette.Margin, -Palette.Margin), new Vector2(150, 64));
            skip.onClick.AddListener(controller.OnSkipButtonClick);
        });
        return controller;
    }
}
