/*
 * Instantiates the caution popup from its template, shows it through the popup manager and checks
 * the picture, the size limit and the removal after the back key. The language is set before the
 * popup is instantiated, since the expected picture path ends in that language's code, such as
 * "ko".
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Settings;

public class DataCautionTests : SettingsFixture
{
    [Theory]
    [InlineData(Language.Korean, "ko")]
    [InlineData(Language.English, "en")]
    public void The_reminder_shows_the_picture_of_the_language_and_is_gone_once_closed(Language language, string code)
    {
        LocalizationSettings.CurrentLanguage = language;
        var template = Resources.LoadTemplate(DataCautionPopup.TEMPLATE_PATH);
        Assert.NotNull(template);
        var popup = template!.Instantiate(Popups.transform).GetComponent<DataCautionPopup>()!;
        Popups.ShowNewPopup(popup, false, null, Array.Empty<object>());
        Assert.Equal(DataCautionPopup.PICTURE_PREFIX + code, popup.window!.sprite!.Path);
        Assert.True(popup.window.rect.size.X <= DataCautionPopup.MAX_SIZE.X && popup.window.rect.size.Y <= DataCautionPopup.MAX_SIZE.Y);
        host.Back();
        // The back key starts a close that takes time, so half a second is stepped before the
        // popup must be destroyed.
        host.StepSeconds(0.5f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.DataCaution));
        Assert.True(popup.IsDestroyed);
    }
}
