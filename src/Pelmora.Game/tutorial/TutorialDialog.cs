/*
 * Create builds the box hidden, SetUp opens it at page 0, and each tap or key press goes through
 * OnClick, which raises index and redraws with SetPage. Both halves of a page are looked up by the
 * same pair, TutorialController.DIALOG_KEY and index: GetText asks the localization for the line,
 * GetSprite reads the speaker from characterIndexSequence. The key is read afresh for each page,
 * so it must not change while the box is open. The texts, not the speaker table, decide how many
 * pages a dialogue has.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane
{
    /// <summary>
    /// The children's dialogue box of the tutorial: one page at a time, the speaker's portrait and
    /// name beside the line; a tap turns the page and the dialogue ends at its first page without text.
    /// </summary>
    public sealed class TutorialDialog : Component, IPointerClickHandler, IKeyTap
    {
        public const float TEXT_PADDING = 20f;

        /// <summary>For each dialogue (DIALOG_KEY - 1), the speaking child of each page.</summary>
        public int[][] characterIndexSequence =
        {
            new[] { 0, 0, 3, 3, 0, 0, 0, 1 },
            new[] { 2, 2, 2, 0, 0, 0, 0, 0, 3 },
            new[] { 4, 4, 2, 2, 2, 2, 0, 0 },
            new[] { 4, 2, 2, 2, 0, 0, 0, 0, 0, 0, 0 },
            new[] { 3, 3, 3, 3, 2, 2, 0, 0 },
        };

        /// <summary>
        /// Looked up by the speaker code itself, so a portrait's position must equal its
        /// Child.ChildName value.
        /// </summary>
        public ImageAsset?[] chatacterSprites = Array.Empty<ImageAsset?>();
        public Image? charImage;
        public Text? text;
        public Text? nameText;
        /// <summary>
        /// Held only while a dialogue runs; SetPage clears it as it fires.
        /// </summary>
        public Action? onEnd;
        public int index;

        /// <summary>The panel around the line, grown to fit it.</summary>
        public UIRect? box;

        /// <summary>
        /// Reads DIALOG_KEY through SetPage, so the key must be set beforehand. If page 0 has no
        /// text, the box closes again and onEnd runs before this method returns.
        /// </summary>
        public void SetUp(Action? onEnd)
        {
            gameObject.SetActive(true);
            index = 0;
            this.onEnd = onEnd;
            SetPage();
        }

        public void SetPage()
        {
            var line = GetText();
            if (string.IsNullOrEmpty(line))
            {
                gameObject.SetActive(false);
                // The callback is taken out of the field before it runs, so it fires once per
                // SetUp, and a callback that opens the next dialogue keeps the onEnd it passes in.
                // The box is already hidden by then, leaving the screen free for what follows.
                var end = onEnd;
                onEnd = null;
                end?.Invoke();
                return;
            }
            if (text != null)
            {
                text.text = line;
                var panel = box ?? text.transform.parent?.gameObject.GetComponent<UIRect>();
                if (panel != null)
                {
                    var height = text.HeightFor(text.rect.size.X) + TEXT_PADDING + NAME_BAND;
                    panel.SetSizeWithCurrentAnchors(1, MathF.Max(MIN_HEIGHT, height));
                }
            }
            var sprite = GetSprite(out var childName);
            if (charImage != null)
            {
                charImage.sprite = sprite;
                // Without a portrait the image is hidden rather than left blank; the name is still
                // written.
                charImage.gameObject.SetActive(sprite != null);
            }
            if (nameText != null) nameText.text = LocalLocalization.GetString(childName.ToString());
        }

        /// <summary>
        /// Dialogue 2 at index 3 asks for "MC_2_message_3". A null or empty answer is what ends the
        /// dialogue in SetPage.
        /// </summary>
        public string? GetText() => TutorialLocalization.GetString("MC_" + TutorialController.DIALOG_KEY + "_message_" + index);

        public ImageAsset? GetSprite(out Child.ChildName childName)
        {
            var row = TutorialController.DIALOG_KEY - 1;
            // DIALOG_KEY counts from 1 and the rows from 0: dialogue 2 at index 8 reads row 1 and
            // yields 3. A dialogue or page outside the table falls back to speaker 0, so extra
            // text pages still show.
            var code = row >= 0 && row < characterIndexSequence.Length && index < characterIndexSequence[row].Length
                ? characterIndexSequence[row][index]
                : 0;
            childName = (Child.ChildName)code;
            return code >= 0 && code < chatacterSprites.Length ? chatacterSprites[code] : null;
        }

        /// <summary>
        /// The click sound also plays on the tap that closes the box, after onEnd has run.
        /// </summary>
        public void OnClick()
        {
            index++;
            SetPage();
            Sfx.PlayOneShot("uiButton");
        }

        public void OnPointerClick(PointerEvent e) => OnClick();

        public void KeyTap() => OnClick();

        private const float NAME_BAND = 44f;
        private const float MIN_HEIGHT = 150f;

        /// <summary>
        /// The dialogue over a screen: a see-through layer taking every tap (so nothing underneath
        /// reacts while the children talk), the panel along the bottom, portrait and name on its top edge.
        /// </summary>
        public static TutorialDialog Create(Transform parent, float bottom)
        {
            TutorialDialog dialog = null!;
            Objects.Build("TutorialDialog", parent, o =>
            {
                o.AddComponent<UIRect>().Stretch();
                var blocker = o.AddComponent<Image>();
                blocker.color = Color.Clear;
                dialog = o.AddComponent<TutorialDialog>();
                // Enum.GetValues orders by value, so positions match the codes as long as the
                // enum's values run from 0 without gaps.
                dialog.chatacterSprites = Enum.GetValues<Child.ChildName>()
                    .Select(c => (ImageAsset?)Resources.LoadImage("Art/Portraits/" + c)).ToArray();

                var panel = GameUI.Panel("Box", o.transform, new Vector2(540f, 200f));
                panel.rect.Place(GameUI.BottomCenter, new Vector2(0, bottom), new Vector2(540f, 200f));
                dialog.box = panel.rect;

                var portraitFrame = GameUI.Shape("Portrait", panel.transform, Palette.Highlight, 56f, Palette.PanelOutline, 4f);
                portraitFrame.raycastTarget = false;
                portraitFrame.rect.Place(GameUI.TopLeft, new Vector2(20f, 64f), new Vector2(112f, 112f));
                var portrait = UIFactory.CreateImage("Face", portraitFrame.transform);
                portrait.raycastTarget = false;
                portrait.preserveAspect = true;
                portrait.rect.Stretch(8, 8, 8, 8);
                dialog.charImage = portrait;

                var name = GameUI.Label("Name", panel.transform, "", Palette.HeadingSize, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
                name.wrap = false;
                name.rect.Place(GameUI.TopLeft, new Vector2(148f, -8f), new Vector2(360f, 36f));
                dialog.nameText = name;

                var line = GameUI.Label("Text", panel.transform, "", Palette.BodySize + 2, Palette.Ink, alignment: TextAnchor.UpperLeft);
                line.lineSpacing = 1.15f;
                // The text fills the panel less NAME_BAND + TEXT_PADDING, 64 in height, the same
                // amount SetPage adds to the measured line; change both together.
                line.rect.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -NAME_BAND / 2), new Vector2(-56f, -NAME_BAND - TEXT_PADDING));
                dialog.text = line;

                // A small arrow says a tap goes on.
                var more = UIFactory.CreateImage("Next", panel.transform, Resources.LoadImage("Art/Icons/Play"));
                more.raycastTarget = false;
                more.preserveAspect = true;
                more.transform.localRotation = -90f;
                more.rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 12f), new Vector2(26f, 26f));
                more.gameObject.AddComponent<Pulse>();
                o.SetActive(false);
            });
            return dialog;
        }
    }
}
