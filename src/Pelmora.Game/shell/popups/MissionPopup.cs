/*
 * Shows a card for a completed mission and takes it away on a timer. Create builds the card and
 * stores its changing parts in the popup's fields; Enter fills them from the MissionData in the
 * first parameter and starts the delay, after which HideSelf asks PopupMgr to hide the popup.
 * LoadIcon turns a mission key into a picture, with a general mission icon as the fallback.
 */
using System.Numerics;
using Ferrowind;
using Korvane.Mission;
using Pelmora.Engine;

/// <summary>Announces a mission just completed (its icon, title and reward), and goes away by itself after two seconds.</summary>
public sealed class MissionPopup : Popup
{
    public const float SHOW_SECONDS = 2f;
    /// <summary>Where the mission icons are in the content folder.</summary>
    public const string ICON_CONTENT_FOLDER = "Art/Icons/MissionIcons/";
    public const string FALLBACK_ICON = "Art/Icons/Mission";

    public Image? iconImage;
    public Text? title;
    public Text? header;
    public Text? rewardText;

    /// <summary>
    /// The pending hide, kept so that a new entry can cancel it.
    /// </summary>
    private SequenceHandle? _autoHide;

    public MissionPopup() => id = PopupMgr.PopupId.Mission;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // Null, an empty array or a first item of another type all give no mission; the card then
        // shows the fallback icon with empty title and reward, and still hides itself.
        var mission = param is { Length: > 0 } ? param[0] as MissionData : null;
        if (mission == null) Log.Warning("The mission popup was opened without a mission to show.");
        if (iconImage != null) iconImage.sprite = LoadIcon(mission?.missionKey ?? -1);
        if (title != null) title.text = mission != null ? LocalLocalization.GetString(mission.GetTitleKey()) : "";
        if (header != null) header.text = UiLocalization.GetString("ui_mission_complete");
        if (rewardText != null) rewardText.text = mission != null ? "+" + mission.rewardCoinAmount : "";
        // Cancel before starting anew: if the popup is entered again after 1.5 seconds, the old
        // delay would hide the new announcement after only 0.5.
        StopSequence(_autoHide);
        _autoHide = StartSequence(SequenceHandler.RunAfterDelay(SHOW_SECONDS, HideSelf));
    }

    private void HideSelf()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, Array.Empty<object>());
    }

    /// <summary>The icon picture of a mission; the mission mark for a key outside the table.</summary>
    public static ImageAsset LoadIcon(int missionKey)
    {
        // Swaps the table's folder for the content folder: ICON_FOLDER + "Run" becomes
        // "Art/Icons/MissionIcons/Run". A path without that prefix, or with nothing after it,
        // leaves the name empty and leads to the fallback, as does a picture that can't be loaded.
        var path = MissionSaveData.GetIconPath(missionKey);
        var name = path.StartsWith(MissionSaveData.ICON_FOLDER, StringComparison.Ordinal) ? path[MissionSaveData.ICON_FOLDER.Length..] : "";
        if (name.Length > 0 && Resources.TryLoadImage(ICON_CONTENT_FOLDER + name) is { } icon) return icon;
        return Resources.LoadImage(FALLBACK_ICON);
    }

    /// <summary>
    /// The announcement card near the top of the screen. It dims nothing and lets taps through around
    /// the card, so an outcome popup under it stays usable while it shows.
    /// </summary>
    public static MissionPopup Create(Transform parent) =>
        PopupLayout.Build<MissionPopup>("MissionPopup", parent, PopupMgr.PopupId.Mission, new Vector2(456, 236), animated: true, (popup, f) =>
        {
            f.background.raycastTarget = false;
            // Relies on the sequence being present, which goes with animated: true above.
            f.sequence!.backgroundAlpha = 0f;
            var container = f.container;
            // The size repeats the one given to Build, so change both together.
            container.Set(GameUI.TopCenter, GameUI.TopCenter, GameUI.Center, new Vector2(0, -330), new Vector2(456, 236));

            var badge = GameUI.Shape("IconBadge", container.transform, Color.White, 56f, Palette.PanelOutline, 4f);
            // Half of the 112-high badge stands above the card's top edge and half reaches 56 into
            // it; the header therefore starts at 66.
            badge.rect.Place(GameUI.TopCenter, new Vector2(0, 56), new Vector2(112, 112));
            badge.raycastTarget = false;
            var icon = UIFactory.CreateImage("Icon", badge.transform, Resources.LoadImage(FALLBACK_ICON));
            icon.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(76, 76));
            icon.preserveAspect = true;
            icon.raycastTarget = false;

            var header = GameUI.Label("Header", container.transform, "", Palette.BodySize, Palette.GoldDeep, bold: true);
            header.rect.Place(GameUI.TopCenter, new Vector2(0, -66), new Vector2(408, 30));
            header.wrap = false;

            var title = GameUI.Label("Title", container.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
            title.rect.Place(GameUI.TopCenter, new Vector2(0, -100), new Vector2(408, 40));
            title.wrap = false;

            var pill = UIFactory.CreateImage("Reward", container.transform, Resources.LoadImage("Art/UI/CounterPill"));
            pill.type = ImageType.Sliced;
            pill.sliceBorder = UIBorder.All(28);
            pill.rect.Place(GameUI.BottomCenter, new Vector2(0, 26), new Vector2(148, 52));
            pill.raycastTarget = false;
            var coin = UIFactory.CreateImage("Coin", pill.transform, Resources.LoadImage("Art/UI/Coin"));
            coin.rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
            coin.raycastTarget = false;
            var reward = GameUI.Label("Amount", pill.transform, "", Palette.HeadingSize, Palette.Gold, bold: true);
            // The left inset of 56 clears the coin, which covers 10 to 50.
            reward.rect.Stretch(56, 0, 16, 0);
            reward.wrap = false;

            // Enter writes through these fields and skips null ones, so a part not assigned here
            // would silently keep its initial content.
            popup.iconImage = icon;
            popup.title = title;
            popup.header = header;
            popup.rewardText = reward;
        });
}
