using System.Numerics;
using Ferrowind;
using Korvane.Episode;
using Pelmora.Engine;

/// <summary>The "Cartoon" scene: the cartoon viewer on a cream page, a tap anywhere reveals the next panel.</summary>
public static class CartoonScene
{
    public const string Name = SceneNames.Cartoon;
    public const float PAGE_SCALE = 0.92f;
    public const float PAGE_TOP = 6f;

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
            // The page stands a little smaller at the top, so the skip button below it covers no panel.
            var pages = UIFactory.CreateRect("Pages", o.transform);
            pages.Place(GameUI.TopCenter, new Vector2(0, -PAGE_TOP), new Vector2(CartoonPageData.PAGE_WIDTH, CartoonPageData.PAGE_HEIGHT));
            pages.transform.localScale = new Vector2(PAGE_SCALE, PAGE_SCALE);
            controller.parent = pages.transform;
            // Over the pages, so a tap anywhere reaches the viewer; the skip button sits above it.
            TapArea.Create("Tap", o.transform, controller.OnScreenClick);
            var skip = GameUI.TextButton("Skip", o.transform, GameUI.ButtonStyle.Secondary, "", new Vector2(150, 60)).Localized("ui_cartoon_skip");
            skip.rect.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, 10), new Vector2(150, 60));
            skip.onClick.AddListener(controller.OnSkipButtonClick);
            // A first page shows one panel and waits: say that a tap goes on, as the chat does.
            var hint = GameUI.Label("Tap Hint", o.transform, "", Palette.CaptionSize, Palette.InkSoft).Localized("ui_chat_tap_hint");
            hint.rect.Place(GameUI.BottomCenter, new Vector2(-80f, 24f), new Vector2(300f, 32f));
            controller.tapHint = hint;
            KeyFocus.Use(KeyFocus.PopupOr(o.transform));
            BackKeyAction.Add(o, controller.OnSkipButtonClick);
        });
        return controller;
    }
}
