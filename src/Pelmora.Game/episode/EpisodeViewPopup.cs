/*
 * Shows a series of pictures in a popup, taking the page array as the first parameter of Enter.
 * Enter starts at page 0, each tap goes through OnClick, and Hide drops the pages and asks
 * PopupMgr to close. ShowPage only draws what page and textures say, so both must be set before it
 * is called.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

/// <summary>Shows an attached file's pages one per tap; after the last page it closes.</summary>
public sealed class EpisodeViewPopup : Popup
{
    public const PopupMgr.PopupId ID = PopupMgr.PopupId.EpisodeViewPopup;

    public Image? rawImage;
    public ImageAsset[] textures = Array.Empty<ImageAsset>();
    public int page;

    public int MaxPage => textures.Length;

    public static EpisodeViewPopup Create(Transform parent)
    {
        var popup = PopupLayout.Build<EpisodeViewPopup>("EpisodeViewPopup", parent, ID, new Vector2(540, 780), animated: false, (p, f) =>
        {
            // The page itself is the panel; the frame's cream panel stays out of sight.
            f.panel.color = Color.Clear;
            f.panel.sprite = null;
            var image = UIFactory.CreateImage("Page", f.container.transform);
            image.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(500, 700));
            image.raycastTarget = false;
            p.rawImage = image;
            TapArea.Create("Tap", f.root.transform, p.OnClick);
        });
        popup.gameObject.SetActive(false);
        return popup;
    }

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        page = 0;
        // Null, empty or differently typed parameters give zero pages: the image is disabled and
        // the first tap closes the popup.
        textures = param is { Length: > 0 } && param[0] is ImageAsset[] pages ? pages : Array.Empty<ImageAsset>();
        ShowPage();
    }

    public void ShowPage()
    {
        if (rawImage == null) return;
        if (page < textures.Length)
        {
            var tex = textures[page];
            rawImage.sprite = tex;
            // Each page takes its picture's own size in place of the 500 by 700 set in Create.
            rawImage.rect.size = new Vector2(tex.Width, tex.Height);
            rawImage.enabled = true;
        }
        else
        {
            rawImage.enabled = false;
        }
    }

    public void OnClick()
    {
        // With 3 pages, two taps show pages 1 and 2, and the third makes page 3, equal to the
        // length, and hides.
        page++;
        if (page < textures.Length) ShowPage();
        else Hide();
        if (SoundMgr.HasInstance) SoundMgr.Instance!.PlayOneShot(SoundMgr.Instance.uiButton);
    }

    public void Hide()
    {
        if (rawImage != null) rawImage.sprite = null;
        textures = Array.Empty<ImageAsset>();
        // The check lets Hide run again on a popup already closed.
        if (PopupMgr.HasInstance && PopupMgr.Instance!.IsShowing(id)) PopupMgr.Instance.Hide(id, true, null);
    }

    /// <summary>The back key closes the viewer.</summary>
    public override void Close() => Hide();
}
