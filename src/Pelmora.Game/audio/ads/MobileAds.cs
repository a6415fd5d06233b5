using System.Globalization;
using System.Text.Json;
using Pelmora.Engine;

namespace Korvane.Ads
{
    /// <summary>Timings of the house advertisements, in real seconds ("Config/ads" in the content folder).</summary>
    public sealed class AdSettings
    {
        public const string ResourcePath = "Config/ads";

        /// <summary>From start-up until the first advertisement is ready.</summary>
        public float firstReadySeconds = 3f;
        /// <summary>From the end of one showing until the next advertisement is ready.</summary>
        public float reloadSeconds = 4f;
        /// <summary>How long an advertisement runs before it counts as watched.</summary>
        public float adSeconds = 5f;

        public AdSettings()
        {
        }

        public AdSettings(float firstReadySeconds, float reloadSeconds, float adSeconds)
        {
            this.firstReadySeconds = firstReadySeconds;
            this.reloadSeconds = reloadSeconds;
            this.adSeconds = adSeconds;
        }

        /// <summary>The shipped settings; the defaults for a missing file or a value that is not a sensible number.</summary>
        public static AdSettings Load()
        {
            var asset = Resources.LoadText(ResourcePath);
            return asset == null ? new AdSettings() : Parse(asset.text, ResourcePath);
        }

        public static AdSettings Parse(string json, string source = ResourcePath)
        {
            var s = new AdSettings();
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"Advertisement settings '{source}' are not a JSON object; the defaults are used.");
                    return s;
                }
                s.firstReadySeconds = Read(doc.RootElement, nameof(firstReadySeconds), s.firstReadySeconds, 0f, source);
                s.reloadSeconds = Read(doc.RootElement, nameof(reloadSeconds), s.reloadSeconds, 0f, source);
                s.adSeconds = Read(doc.RootElement, nameof(adSeconds), s.adSeconds, 0.5f, source);
            }
            catch (JsonException)
            {
                Log.Warning($"Advertisement settings '{source}' are not valid JSON; the defaults are used.");
            }
            return s;
        }

        private static float Read(JsonElement root, string member, float fallback, float min, string source)
        {
            if (!root.TryGetProperty(member, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= min && d <= 600)
                return (float)d;
            Log.Warning($"Advertisement setting '{member}' in '{source}' is not a number of seconds between {min.ToString(CultureInfo.InvariantCulture)} and 600; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
            return fallback;
        }
    }

    /// <summary>
    /// The game's own rewarded-advertisement service: it keeps one advertisement ready a few seconds after
    /// start and after each showing, shows it over everything, and reports whether it was watched to the
    /// end. Real seconds throughout, like a store's service. The advertisements are house ones for the game.
    /// </summary>
    public static class MobileAds
    {
        public const string NETWORK = "pelmora-house";
        public const string DEFAULT_PLACEMENT = "rewardedVideo";

        private static float _readyAt = SharedState.Start(() => _readyAt, 0f);
        private static RewardedAdView? _view = SharedState.Start(() => _view, null);
        private static string _placement = SharedState.Start(() => _placement, DEFAULT_PLACEMENT);

        public static bool IsInitialized { get; private set; } = SharedState.Start(() => IsInitialized, false);
        public static AdSettings Settings { get; private set; } = SharedState.StartNew(() => Settings, () => new AdSettings());

        /// <summary>Raised when an advertisement that was watched to the end is closed: (network, placement).</summary>
        public static event Action<string, string>? RewardedAdCompleted = SharedState.Start(() => RewardedAdCompleted, null);

        /// <summary>Raised when an advertisement is closed before its end: (network, placement).</summary>
        public static event Action<string, string>? RewardedAdSkipped = SharedState.Start(() => RewardedAdSkipped, null);

        /// <summary>Starts the service; the first advertisement is ready after <see cref="AdSettings.firstReadySeconds"/>.</summary>
        public static void Initialize(AdSettings? settings = null)
        {
            Settings = settings ?? AdSettings.Load();
            IsInitialized = true;
            _readyAt = Time.unscaledTime + Settings.firstReadySeconds;
        }

        public static bool IsShowing => _view != null && !_view.IsDestroyed;

        public static bool IsRewardedAdReady() => IsInitialized && !IsShowing && Time.unscaledTime >= _readyAt;

        /// <summary>The advertisement on screen now, if any.</summary>
        public static RewardedAdView? CurrentView => IsShowing ? _view : null;

        /// <summary>Shows the ready advertisement; false (and nothing shown) when none is ready.</summary>
        public static bool ShowRewardedAd(string placement = DEFAULT_PLACEMENT)
        {
            if (!IsRewardedAdReady())
            {
                Log.Warning("A rewarded advertisement was asked for while none was ready.");
                return false;
            }
            _placement = placement;
            _view = RewardedAdView.Open(Settings.adSeconds);
            return true;
        }

        /// <summary>The back key while an advertisement shows closes it (unwatched ones bring nothing).</summary>
        public static bool HandleBackKey()
        {
            if (!IsShowing) return false;
            _view!.Close();
            return true;
        }

        /// <summary>Called by the advertisement as it closes.</summary>
        internal static void Closed(RewardedAdView view, bool watched)
        {
            if (!ReferenceEquals(view, _view)) return;
            _view = null;
            _readyAt = Time.unscaledTime + Settings.reloadSeconds;
            Log.Info(watched ? "Rewarded advertisement watched to the end." : "Rewarded advertisement closed early.");
            Raise(watched ? RewardedAdCompleted : RewardedAdSkipped, _placement);
        }

        private static void Raise(Action<string, string>? handlers, string placement)
        {
            if (handlers == null) return;
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<string, string>)d)(NETWORK, placement);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "An advertisement listener failed");
                }
            }
        }
    }
}
