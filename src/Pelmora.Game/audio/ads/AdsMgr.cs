using Korvane.Ads;
using Pelmora.Engine;

/// <summary>
/// Rewarded advertisements for the game: shows one when it is ready and calls the requester back once it
/// was watched to the end. When none is ready the player is told so in a short message.
/// </summary>
public sealed class AdsMgr : MonoSingleton<AdsMgr>
{
    public const string AD_LOADING_KEY = "ad_loading";

    /// <summary>The reward handler of the latest request; replaced by the next one, kept after use.</summary>
    public Action? onUserEarnedReward;

    /// <summary>Timings for the advertisement service; null: the shipped settings.</summary>
    public AdSettings? settings;

    protected override void OnCreate()
    {
        if (!SetInstance()) return;
        if (!MobileAds.IsInitialized) MobileAds.Initialize(settings);
    }

    protected override void OnEnable() => MobileAds.RewardedAdCompleted += OnRewardedAdCompleted;

    protected override void OnDisable() => MobileAds.RewardedAdCompleted -= OnRewardedAdCompleted;

    /// <summary>Requests a rewarded advertisement; <paramref name="callback"/> runs once it has been watched to the end.</summary>
    public void ShowRewardedAd(Action? callback)
    {
        if (!MobileAds.IsRewardedAdReady())
        {
            Toast.Show(LocalLocalization.GetString(AD_LOADING_KEY));
            return;
        }
        onUserEarnedReward = callback;
        MobileAds.ShowRewardedAd();
    }

    private void OnRewardedAdCompleted(string network, string placement)
    {
        var reward = onUserEarnedReward;
        if (reward == null) return;
        try
        {
            reward();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The advertisement reward handler failed");
        }
    }
}
