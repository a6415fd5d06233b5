using System.Numerics;
using System.Text;
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>Screen sizes, the tall-screen rule and letter-by-letter wrapping for the UI.</summary>
    public static class UIUtilities
    {
        /// <summary>The reference portrait resolution the layouts are made for.</summary>
        public const float BasicScreenWidth = 576f;
        public const float BasicScreenHeight = 1024f;

        /// <summary>A screen is tall when its width-to-height ratio is 9:16 or narrower.</summary>
        public static bool IsTallScreen(float width, float height) => height * 9f / 16f >= width;

        public static bool IsTallScreen() => IsTallScreen(Screen.width, Screen.height);

        /// <summary>Match width (0) on a tall screen, else height (1).</summary>
        public static float MatchWidthOrHeight => MatchFor(Screen.width, Screen.height);

        public static float MatchFor(float width, float height) => IsTallScreen(width, height) ? 0f : 1f;

        /// <summary>The screen in the canvas's units (pixels over its scale factor); the whole screen without a canvas.</summary>
        public static Vector2 GetScreenSize(Canvas? canvas) => canvas != null ? canvas.screenSizeInUnits : Screen.size;

        public static float GetScreenWidth(Canvas? canvas) => GetScreenSize(canvas).X;

        public static float GetScreenHeight(Canvas? canvas) => GetScreenSize(canvas).Y;

        public static float GetScreenWidth(UIRect rect) => GetScreenWidth(rect.gameObject.GetComponentInParent<Canvas>());

        public static float GetScreenHeight(UIRect rect) => GetScreenHeight(rect.gameObject.GetComponentInParent<Canvas>());

        /// <summary>The factor by which a screen narrower than 9:16 shrinks the layout (1 otherwise).</summary>
        public static float ResolutionScale(float width, float height)
        {
            var f = width / (BasicScreenWidth / BasicScreenHeight * height);
            return f < 1f ? f : 1f;
        }

        /// <summary>Shrinks an object on a screen narrower than 9:16; otherwise leaves it.</summary>
        public static void SetResolutionScale(Transform t)
        {
            var f = ResolutionScale(Screen.width, Screen.height);
            if (f >= 1f) return;
            t.localScale = new Vector2(t.localScale.X * f, t.localScale.Y * f);
        }

        /// <summary>
        /// Breaks a string into lines that fit the text's width, letter by letter (for Korean, which may
        /// break anywhere); explicit line feeds are kept. The text is left empty.
        /// </summary>
        public static string LetterWrapText(Text text, string str)
        {
            var width = text.rect.size.X;
            var result = new StringBuilder();
            var line = new StringBuilder();
            var i = 0;
            while (i < str.Length)
            {
                var c = str[i];
                line.Append(c);
                text.text = line.ToString();
                if (c == '\n')
                {
                    result.Append(line);
                    line.Clear();
                }
                else if (width <= text.preferredWidth && line.Length > 1) // a lone letter wider than the text stays on its line
                {
                    result.Append(line, 0, line.Length - 1).Append('\n');
                    line.Clear();
                    continue; // the same letter starts the next line
                }
                i++;
            }
            result.Append(line);
            text.text = "";
            return result.ToString();
        }
    }

    /// <summary>Small class-wide helpers.</summary>
    public static class Utility
    {
        /// <summary>
        /// An index drawn by weight: the sum of the weights times a uniform value in [0, 1), walked in order;
        /// the last index when none is chosen (all weights 0).
        /// </summary>
        public static int RandomChoose(float[] probs, Random? random = null)
        {
            if (probs.Length == 0) return -1;
            var total = 0f;
            foreach (var p in probs) total += p;
            var s = total * (float)(random ?? Random.Shared).NextDouble();
            for (var i = 0; i < probs.Length; i++)
            {
                if (s < probs[i]) return i;
                s -= probs[i];
            }
            return probs.Length - 1;
        }
    }

    public static class ExpansionMethod
    {
        /// <summary>Shuffles in place: every order equally likely.</summary>
        public static void Shuffle<T>(this IList<T> list, Random? random = null)
        {
            var r = random ?? Random.Shared;
            for (var n = list.Count; n >= 2; n--)
            {
                var k = r.Next(n);
                if (k != n - 1) (list[k], list[n - 1]) = (list[n - 1], list[k]);
            }
        }
    }

    public static class TransformExpansion
    {
        /// <summary>Breadth-first over the object itself and all below it: the first of that name.</summary>
        public static Transform? FindChildBFS(this Transform parent, string name)
        {
            var queue = new Queue<Transform>();
            queue.Enqueue(parent);
            while (queue.Count > 0)
            {
                var t = queue.Dequeue();
                if (t.gameObject.name == name) return t;
                for (var i = 0; i < t.childCount; i++) queue.Enqueue(t.GetChild(i));
            }
            return null;
        }

        /// <summary>Depth-first, pre-order over the descendants only (not the object itself).</summary>
        public static Transform? FindChildDFS(this Transform parent, string name)
        {
            for (var i = 0; i < parent.childCount; i++)
            {
                var child = parent.GetChild(i);
                if (child.gameObject.name == name) return child;
                var found = child.FindChildDFS(name);
                if (found != null) return found;
            }
            return null;
        }
    }

    /// <summary>Sets the canvas scalers below it to match width on a tall screen, else height (once, when created).</summary>
    public sealed class CanvasScalerSetter : Component
    {
        protected override void OnCreate()
        {
            var match = UIUtilities.MatchWidthOrHeight;
            foreach (var scaler in gameObject.GetComponentsInChildren<CanvasScaler>(includeInactive: true)) scaler.matchWidthOrHeight = match;
        }
    }

    /// <summary>Two copies of one picture side by side that drift left and leapfrog endlessly.</summary>
    public sealed class ScrollingImage : Component
    {
        public UIRect[] transfromsToScroll = Array.Empty<UIRect>();
        public bool playOnCreate = true;
        /// <summary>UI units per second.</summary>
        public float moveSpeed = 8f;
        public float width;
        public bool isPlaying;

        protected override void OnStart()
        {
            if (playOnCreate) Play();
        }

        public void Play()
        {
            if (transfromsToScroll.Length < 2) return;
            isPlaying = true;
            var first = transfromsToScroll[0];
            width = first.size.X * first.transform.localScale.X;
            first.anchoredPosition = Vector2.Zero;
            var second = transfromsToScroll[1];
            second.anchoredPosition = new Vector2(width, second.anchoredPosition.Y);
        }

        protected override void OnUpdate()
        {
            if (!isPlaying || width <= 0f) return;
            foreach (var r in transfromsToScroll)
            {
                var x = r.anchoredPosition.X - moveSpeed * Time.deltaTime;
                if (x <= -width) x += 2f * width;
                r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
            }
        }
    }
}
