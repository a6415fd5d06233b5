/*
 * Follows a rewarded advertisement from its first loading to the reward, and checks how its timing
 * settings are parsed. Requests go through the ads manager, which keeps the reward handler, while
 * the static ad service decides readiness, shows the view and reports completion or a skip.
 * Closing the view settles the outcome: the handler runs only if the full length was watched. The
 * tests use short times and step the clock.
 */
using Korvane;
using Korvane.Ads;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

public class AdsTests : ShellTest
{
    /// <summary>
    /// In seconds: the wait before the first advertisement, the wait after a showing and the
    /// playing time.
    /// </summary>
    private const float FirstReady = 3f, Reload = 4f, Length = 5f;

    private readonly AdsMgr ads;
    private int rewards;

    public AdsTests()
    {
        ads = CreateAdsMgr(FirstReady, Reload, Length);
        host.Step();
    }

    /// <summary>
    /// Only there while an advertisement shows, so use it between showing and closing.
    /// </summary>
    private RewardedAdView View => MobileAds.CurrentView!;

    private void TapClose() => host.Tap(View.CloseButtonCenter);

    /// <summary>
    /// Asserts the outcome, so an advertisement that never gets ready fails here and not at a later
    /// line.
    /// </summary>
    private void WaitUntilReady() => Assert.True(host.StepUntil(MobileAds.IsRewardedAdReady, 30f));

    [Theory]
    [InlineData(Language.Korean, "광고를 준비 중입니다\n잠시 후에 다시 시도하세요")]
    [InlineData(Language.English, "Advertising is being prepared\nPlease try again after a while")]
    public void Asking_before_one_is_ready_only_shows_the_message_in_the_current_language(Language language, string message)
    {
        LocalizationSettings.CurrentLanguage = language;
        ads.ShowRewardedAd(() => rewards++);
        Assert.Equal(message, Toast.current);
        Assert.False(MobileAds.IsShowing);
        Assert.Null(ads.onUserEarnedReward);
        WaitUntilReady();
        // Shown past the manager and watched to the end. Still no reward may come, which proves
        // that the refused request left no handler behind.
        MobileAds.ShowRewardedAd();
        host.StepSeconds(Length + 0.1f);
        TapClose();
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void An_advertisement_is_ready_a_few_seconds_after_start_and_again_a_few_seconds_after_each_showing()
    {
        // 2.8 seconds fall short of the 3 needed; the next 0.3 bring it to 3.1.
        host.StepSeconds(FirstReady - 0.2f);
        Assert.False(MobileAds.IsRewardedAdReady());
        host.StepSeconds(0.3f);
        Assert.True(MobileAds.IsRewardedAdReady());

        ads.ShowRewardedAd(() => rewards++);
        Assert.False(MobileAds.IsRewardedAdReady()); // not while one shows
        host.StepSeconds(1f);
        TapClose();
        // The reload counts from the close and not from the start: 4.8 seconds after the start it
        // is still not ready, and 4.1 after the close it is.
        host.StepSeconds(Reload - 0.2f);
        Assert.False(MobileAds.IsRewardedAdReady());
        host.StepSeconds(0.3f);
        Assert.True(MobileAds.IsRewardedAdReady());
    }

    [Fact]
    public void Watched_to_the_end_and_closed_the_reward_comes_once()
    {
        WaitUntilReady();
        ads.ShowRewardedAd(() => rewards++);
        Assert.True(MobileAds.IsShowing);
        Assert.Equal(5, View.SecondsLeft);
        // 4.1 of 5 seconds have run and the 0.9 left reads 1, so the countdown rounds up.
        host.StepSeconds(Length - 0.9f);
        Assert.Equal(1, View.SecondsLeft);
        Assert.Equal(0, rewards);
        host.StepSeconds(1f);
        Assert.True(View.Watched);
        Assert.Equal(0, rewards); // the reward comes as the advertisement closes
        TapClose();
        Assert.Equal(1, rewards);
        Assert.False(MobileAds.IsShowing);
        // Gives the closed view a frame to leave the scene before it is searched for, and shows
        // that the reward does not come twice.
        host.Step();
        Assert.Null(SceneObject.Find("[Advertisement]"));
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Closed_early_it_brings_nothing_and_the_service_reports_a_skip()
    {
        var skips = new List<(string, string)>();
        MobileAds.RewardedAdSkipped += (n, p) => skips.Add((n, p));
        WaitUntilReady();
        ads.ShowRewardedAd(() => rewards++);
        // Half a second short of the full length, so the close counts as a skip.
        host.StepSeconds(Length - 0.5f);
        TapClose();
        Assert.Equal(0, rewards);
        Assert.Equal(new[] { (MobileAds.NETWORK, MobileAds.DEFAULT_PLACEMENT) }, skips);
        Assert.False(MobileAds.IsShowing);
    }

    [Fact]
    public void The_advertisement_covers_everything_so_taps_do_not_reach_the_game()
    {
        var game = UIFactory.CreateCanvas("Game UI", 100);
        var tapped = false;
        var b = UIFactory.CreateButton("Under", game.transform, new System.Numerics.Vector2(576, 1024));
        b.onClick.AddListener(() => tapped = true);
        WaitUntilReady();
        ads.ShowRewardedAd(() => rewards++);
        // The point lies within the 576 by 1024 given to the button, so only the advertisement
        // above can keep the tap from it. It also misses the close button, as the view stays open.
        host.Tap(new System.Numerics.Vector2(288, 600));
        Assert.False(tapped);
        Assert.True(MobileAds.IsShowing);
    }

    [Fact]
    public void Of_two_requests_only_the_second_handler_is_rewarded()
    {
        var got = new List<string>();
        WaitUntilReady();
        ads.ShowRewardedAd(() => got.Add("first"));
        // Closed after one of five seconds, so the first handler goes unrewarded. The second
        // request must replace it; if handlers were added up, "first" would be in the list as
        // well.
        host.StepSeconds(1f);
        TapClose();
        WaitUntilReady();
        ads.ShowRewardedAd(() => got.Add("second"));
        host.StepSeconds(Length + 0.1f);
        TapClose();
        Assert.Equal(new[] { "second" }, got);
    }

    [Fact]
    public void A_completed_advertisement_nobody_asked_for_does_nothing()
    {
        WaitUntilReady();
        // Bypasses the manager, so the completion reaches it with no handler set and must pass
        // without an error.
        Assert.True(MobileAds.ShowRewardedAd());
        host.StepSeconds(Length + 0.1f);
        TapClose();
        Assert.Null(ads.onUserEarnedReward);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_disabled_manager_hears_no_completions()
    {
        WaitUntilReady();
        ads.ShowRewardedAd(() => rewards++);
        // Disabled while the advertisement runs: the handler is already stored, yet the completion
        // must not reach it.
        ads.enabled = false;
        host.StepSeconds(Length + 0.1f);
        TapClose();
        Assert.Equal(0, rewards);
    }

    /// <summary>
    /// A missing number takes its default without a warning. A negative one, a text or JSON that is
    /// no object or cannot be parsed takes the default with a warning: -1 becomes 3 and "long"
    /// becomes 5.
    /// </summary>
    [Theory]
    [InlineData("{\"firstReadySeconds\": 1, \"reloadSeconds\": 2, \"adSeconds\": 6}", 1f, 2f, 6f, false)]
    [InlineData("{\"adSeconds\": 8}", 3f, 4f, 8f, false)]
    [InlineData("{\"firstReadySeconds\": -1, \"adSeconds\": \"long\"}", 3f, 4f, 5f, true)]
    [InlineData("[1, 2]", 3f, 4f, 5f, true)]
    [InlineData("{ not json", 3f, 4f, 5f, true)]
    public void Settings_take_sensible_numbers_and_keep_the_defaults_for_the_rest(string json, float first, float reload, float length, bool warned)
    {
        var s = AdSettings.Parse(json, "test");
        Assert.Equal((first, reload, length), (s.firstReadySeconds, s.reloadSeconds, s.adSeconds));
        Assert.Equal(warned, log.Count(LogLevel.Warning) > 0);
    }

    [Fact]
    public void The_shipped_settings_are_read_from_the_content_folder()
    {
        var s = AdSettings.Load();
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.True(s.adSeconds >= 3f && s.adSeconds <= 8f);
    }
}
