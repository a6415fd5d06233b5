/*
 * Shows one house advertisement, from its building to its closing. Open builds the whole canvas in
 * code, adds this component to the root and hands it the parts it drives. From then on OnUpdate
 * adds real time to _elapsed, and the countdown, progress bar, walking zombie and pulsing close
 * button are worked out from that clock. Close decides by the same clock whether the reward was
 * earned, tells MobileAds and destroys the canvas. The advertisement does not close itself when
 * the time is up: it waits for the close button or the back key.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Ads
{
    /// <summary>
    /// A rewarded advertisement on screen: a house advertisement for the game over everything, a count
    /// down to the reward and a close button. Closing before the end brings no reward.
    /// </summary>
    public sealed class RewardedAdView : Component
    {
        /// <summary>
        /// In playing order, as AnimateZombie steps through them by index. Open also uses the first
        /// as the starting picture.
        /// </summary>
        private static readonly string[] WalkFrames =
        {
            "Art/Zombie/BasicZombie_Move_0", "Art/Zombie/BasicZombie_Move_1",
            "Art/Zombie/BasicZombie_Move_2", "Art/Zombie/BasicZombie_Move_3",
        };

        /// <summary>
        /// Range and speed of the zombie's anchored X, in logical units. The path is 210 long, so
        /// at 70 a second one crossing takes 3 seconds.
        /// </summary>
        private const float WalkLeft = -170f, WalkRight = 40f, WalkSpeed = 70f;

        /// <summary>
        /// Open overwrites this with the service's setting. At zero the advertisement counts as
        /// watched from the start.
        /// </summary>
        public float adSeconds = 5f;
        public Text? countdownText;
        public Image? progressFill;
        public UIRect? progressTrack;
        public Button? closeButton;
        public Image? zombie;

        /// <summary>
        /// Empty until OnCreate has loaded the frames; AnimateZombie checks for that, since a
        /// remainder by a length of zero would throw.
        /// </summary>
        private ImageAsset[] _walk = Array.Empty<ImageAsset>();
        private float _elapsed;
        private float _zombieX = WalkLeft;
        private int _zombieDir = 1;
        /// <summary>
        /// Set once by Close and not reset; it stops the clock and makes further calls to Close do
        /// nothing.
        /// </summary>
        private bool _closed;

        /// <summary>Seconds the advertisement has been on screen (real time).</summary>
        public float Elapsed => _elapsed;

        /// <summary>
        /// Reaching adSeconds exactly is enough. The text, the pulse and the result given to the
        /// service all use this test, so the screen cannot promise a reward that Close then
        /// refuses.
        /// </summary>
        public bool Watched => _elapsed >= adSeconds;

        /// <summary>Whole seconds left until the reward, 0 once it is earned.</summary>
        public int SecondsLeft => Watched ? 0 : (int)MathF.Ceiling(adSeconds - _elapsed);

        /// <summary>The close button's centre on the logical screen (for a tap).</summary>
        public Vector2 CloseButtonCenter => closeButton != null ? closeButton.rect.screenRect.center : Vector2.Zero;

        protected override void OnCreate()
        {
            // Loaded once here, so that animating swaps references and does no loading per frame.
            _walk = WalkFrames.Select(Resources.LoadImage).ToArray();
            // The listener is added just when closeButton is already set, so the button has to be
            // assigned before OnCreate runs.
            closeButton?.onClick.AddListener(Close);
            // Fills in the countdown and the bar at zero elapsed time, so the empty label made by
            // Open gets its text without waiting for an update.
            Refresh();
        }

        protected override void OnUpdate()
        {
            if (_closed) return;
            // Unscaled time keeps the countdown running at real speed when the game's time is
            // slowed or stopped.
            var dt = Time.unscaledDeltaTime;
            _elapsed += dt;
            // Runs after _elapsed has grown, because the frame choice reads it.
            AnimateZombie(dt);
            Refresh();
        }

        private void AnimateZombie(float dt)
        {
            if (zombie == null || _walk.Length == 0) return;
            _zombieX += _zombieDir * WalkSpeed * dt;
            if (_zombieX > WalkRight)
            {
                // Put back on the edge before turning, so a long frame that overshoots cannot
                // leave the zombie outside its range.
                _zombieX = WalkRight;
                _zombieDir = -1;
            }
            else if (_zombieX < WalkLeft)
            {
                _zombieX = WalkLeft;
                _zombieDir = 1;
            }
            // Eight pictures a second, so the four frames repeat every half second. At 1.3
            // seconds, 10.4 is cut to 10, and 10 % 4 gives frame 2.
            zombie.sprite = _walk[(int)(_elapsed * 8f) % _walk.Length];
            var r = zombie.rect;
            // Moves X alone; Y stays where Open placed it.
            r.anchoredPosition = new Vector2(_zombieX, r.anchoredPosition.Y);
            // The pictures face left; mirror them on the way right.
            zombie.transform.localScale = new Vector2(_zombieDir > 0 ? -1f : 1f, 1f);
        }

        private void Refresh()
        {
            var done = Watched;
            if (countdownText != null)
            {
                // SecondsLeft rounds up: with 5 seconds to run, 0.2 elapsed still shows 5 and 4.9
                // shows 1. A zero therefore never appears before the reward text takes over.
                countdownText.text = done ? UiLocalization.GetString("ui_ad_reward_earned") : UiLocalization.Format("ui_ad_reward_in", SecondsLeft);
                countdownText.color = done ? Palette.Gold : Palette.InkOnDark;
            }
            if (progressFill != null && progressTrack != null)
            {
                // A length of zero would divide by zero, so it counts as a full bar. The clamp
                // keeps the bar full while the advertisement stays open past its end.
                var t = adSeconds > 0 ? Math.Clamp(_elapsed / adSeconds, 0f, 1f) : 1f;
                var full = progressTrack.size;
                // The width runs from 32, the size Open gives the fill, to the full track. On the
                // 528 wide track, half time gives 32 + 496 * 0.5 = 280.
                progressFill.rect.size = new Vector2(32f + (full.X - 32f) * t, full.Y);
            }
            if (closeButton != null)
            {
                // Once the reward is earned the close button invites a tap.
                var pulse = done ? 1f + 0.06f * MathF.Sin((_elapsed - adSeconds) * 7f) : 1f;
                // The pulse swings between 0.94 and 1.06. Its sine starts from the moment of the
                // reward, so the button grows from its normal size without a jump.
                closeButton.transform.localScale = new Vector2(pulse, pulse);
            }
        }

        /// <summary>Takes the advertisement away; the service reports whether it was watched to the end.</summary>
        public void Close()
        {
            // The button and MobileAds.HandleBackKey both end here, and the flag is set before the
            // service is told, so a listener that closes again cannot report twice.
            if (_closed) return;
            _closed = true;
            // The service clears its current view and calls the listeners before this returns. A
            // listener's exception is caught there, so the Destroy below is still reached.
            MobileAds.Closed(this, Watched);
            gameObject.Destroy();
        }

        /// <summary>Builds the advertisement over everything and starts it.</summary>
        internal static RewardedAdView Open(float seconds)
        {
            // Assigned inside the build callback, which has to have run by the time Build returns.
            RewardedAdView view = null!;
            Objects.Build("[Advertisement]", null, root =>
            {
                root.AddComponent<UIRect>();
                var scaler = root.AddComponent<CanvasScaler>();
                // All the offsets and sizes below are in units of this reference resolution, not
                // in device pixels.
                scaler.referenceResolution = new Vector2(Renderer.ReferenceWidth, Renderer.ReferenceHeight);
                var canvas = root.AddComponent<Canvas>();
                canvas.sortingOrder = CanvasOrder.Advertisement;
                // A scene change must not take the advertisement away: destroying it without Close
                // would raise neither the completed nor the skipped event.
                root.KeepAcrossScenes();
                var t = root.transform;

                // The backdrop's raycastTarget is left as created, while the decorative pictures
                // above it turn theirs off.
                var backdrop = UIFactory.CreateImage("Backdrop", t, null, Palette.NightTeal);
                backdrop.rect.Stretch();
                var glow = GameUI.Shape("Glow", t, Palette.NightTealLight, 380f);
                glow.rect.Place(GameUI.Center, new Vector2(0, 90), new Vector2(760, 760));
                glow.raycastTarget = false;

                var label = GameUI.Shape("AdLabel", t, Palette.Gold, 22f, Palette.GoldOutline, 3f);
                label.rect.Place(GameUI.TopLeft, new Vector2(Palette.Margin, -34), new Vector2(236, 48));
                label.raycastTarget = false;
                var labelText = GameUI.Label("Text", label.transform, UiLocalization.GetString("ui_ad_label"), Palette.BodySize, Palette.Ink, bold: true);
                labelText.rect.Stretch();
                labelText.wrap = false;

                var close = GameUI.IconButton("Close", t, "Art/Icons/Close", primary: false, size: 80f);
                // Pivot in the middle: it pulses about its centre.
                close.rect.Set(GameUI.TopRight, GameUI.TopRight, GameUI.Center, new Vector2(-Palette.Margin - 36, -58), new Vector2(80, 80));

                var pill = GameUI.Shape("Countdown", t, Palette.NightInk.WithAlpha(0.7f), 22f);
                pill.rect.Place(GameUI.TopRight, new Vector2(-108, -34), new Vector2(176, 48));
                pill.raycastTarget = false;
                var countdown = GameUI.Label("Text", pill.transform, "", Palette.BodySize, Palette.InkOnDark, bold: true);
                countdown.rect.Stretch();
                countdown.wrap = false;

                // The blocks hung from the top are stacked by hand: logo 118 to 293, card 318 to
                // 648, pitch 676 to 760, button picture from 790. Making one taller means moving
                // those below it.
                var logo = UIFactory.CreateImage("Logo", t, Resources.LoadImage("Art/Title/Logo"));
                logo.rect.Place(GameUI.TopCenter, new Vector2(0, -118), new Vector2(492, 175));
                logo.preserveAspect = true;
                logo.raycastTarget = false;

                var card = GameUI.Panel("Card", t, new Vector2(504, 330));
                card.rect.Place(GameUI.TopCenter, new Vector2(0, -318), new Vector2(504, 330));
                card.raycastTarget = false;
                var headline = GameUI.Label("Headline", card.transform, UiLocalization.GetString("ui_ad_headline"),
                    Palette.HeadingSize, Palette.Ink, bold: true);
                headline.rect.Place(GameUI.TopCenter, new Vector2(0, -28), new Vector2(456, 40));
                headline.wrap = false;

                var floor = GameUI.Shape("Floor", card.transform, Palette.Sand, 14f, Palette.SandOutline, 4f);
                floor.edgeColor = Palette.SandFront;
                floor.edgeHeight = 26f;
                floor.rect.Place(GameUI.BottomCenter, new Vector2(0, 30), new Vector2(448, 150));
                floor.raycastTarget = false;
                // The name selects both the object name and the skin picture. The first wall's
                // left edge is at 118 - 32 = 86, and the zombie's right edge at WalkRight is 40 +
                // 48 = 88, so it turns just as it touches the wall. Move the two together.
                foreach (var (skin, x) in new[] { ("Basic", 118f), ("Wood", 178f) })
                {
                    var wall = UIFactory.CreateImage("Wall " + skin, card.transform, Resources.LoadImage("Art/Skins/" + skin));
                    wall.rect.Place(GameUI.BottomCenter, new Vector2(x, 74), new Vector2(64, 96));
                    wall.raycastTarget = false;
                }
                var zombie = UIFactory.CreateImage("Zombie", card.transform, Resources.LoadImage(WalkFrames[0]));
                zombie.rect.Place(GameUI.BottomCenter, new Vector2(WalkLeft, 70), new Vector2(96, 144));
                // The middle of the width is the mirror axis, so AnimateZombie can flip the
                // picture without shifting it sideways.
                zombie.rect.pivot = new Vector2(0.5f, 0f);
                zombie.raycastTarget = false;

                var pitch = GameUI.Label("Pitch", t, UiLocalization.GetString("ui_ad_pitch"),
                    Palette.HeadingSize, Palette.InkOnDark, bold: false);
                pitch.rect.Place(GameUI.TopCenter, new Vector2(0, -676), new Vector2(528, 84));

                // Drawn like a button but a plain picture: it has no listener, and taps are not
                // meant to land on it.
                var cta = UIFactory.CreateImage("Playing", t, Resources.LoadImage("Art/UI/Button_Primary"));
                cta.type = ImageType.Sliced;
                cta.sliceBorder = new UIBorder(30, 30, 30, 36);
                cta.rect.Place(GameUI.TopCenter, new Vector2(0, -790), new Vector2(400, 88));
                cta.raycastTarget = false;
                var ctaText = GameUI.Label("Label", cta.transform, UiLocalization.GetString("ui_ad_already_playing"), Palette.HeadingSize, Palette.Ink, bold: true);
                ctaText.rect.Stretch(12, 0, 12, 6);
                ctaText.wrap = false;

                var track = UIFactory.CreateImage("Progress", t, Resources.LoadImage("Art/UI/ProgressBar_Track"));
                track.type = ImageType.Sliced;
                track.sliceBorder = new UIBorder(16, 14, 16, 14);
                track.rect.Place(GameUI.BottomCenter, new Vector2(0, 56), new Vector2(528, 32));
                track.raycastTarget = false;
                var fill = UIFactory.CreateImage("Fill", track.transform, Resources.LoadImage("Art/UI/ProgressBar_Fill"));
                fill.type = ImageType.Sliced;
                fill.sliceBorder = new UIBorder(16, 14, 16, 14);
                // Anchored at the track's left middle, so that a wider size grows to the right.
                fill.rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(32, 32));
                fill.raycastTarget = false;

                // Added once the parts exist, then given each one that Refresh, AnimateZombie and
                // Close work with.
                view = root.AddComponent<RewardedAdView>();
                view.adSeconds = seconds;
                view.countdownText = countdown;
                view.progressFill = fill;
                view.progressTrack = track.rect;
                view.closeButton = close;
                view.zombie = zombie;
            });
            return view;
        }
    }
}
