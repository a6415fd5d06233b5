/*
 * Registers a scene under a name and, when it is built, fills it with sprites, text labels and a
 * keyboard-driven sound test. Build does the one-time layout; after that the small components move
 * things by themselves, each advancing by Time.deltaTime so speed does not depend on the frame
 * rate. Labels are drawn in screen space through IScreenDrawable, apart from the sprites, which
 * are placed in the world and ordered by sortingOrder.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Desktop;

/// <summary>
/// A look at the drawing layer: overlapping sprites in drawing order, SVG art, text in Korean and English.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 5.12f;
        cam.backgroundColor = Color.Hex("#2E4A57");

        // A 3 x 2 floor; the lower row overlaps the upper one.
        var slab = Resources.LoadImage("Art/Demo/Slab");
        for (var y = 0; y < 2; y++)
        for (var x = 0; x < 3; x++)
        {
            var o = new SceneObject($"slab {x},{y}");
            o.transform.position = new Vector2(x - 1f, y - 0.2f);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = slab;
            r.pivot = new Vector2(0.5f, 1f - 50f / 144f);
            // Row 1 gets -1 and row 0 gets 0, so the lower row is drawn later. The zombie (10) and
            // the small badges (20) stay above both.
            r.sortingOrder = -y;
        }
        var blob = new SceneObject("zombie");
        // Holds only until Bob's first update, which sets the whole position; a new height has to
        // be changed there as well.
        blob.transform.position = new Vector2(0, 0.8f);
        var br = blob.AddComponent<SpriteRenderer>();
        br.sprite = Resources.LoadImage("Art/Demo/Blob");
        br.pivot = new Vector2(0.5f, 25f / 150f);
        br.sortingOrder = 10;
        blob.AddComponent<Bob>();

        for (var i = 0; i < 3; i++)
        {
            var o = new SceneObject("badge " + i);
            o.transform.position = new Vector2(-1.4f + i * 0.5f, 2.6f - i * 0.25f);
            o.transform.localScale = new Vector2(0.8f + i * 0.1f, 0.8f + i * 0.1f);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = Resources.LoadImage("Art/Demo/Badge");
            r.sortingOrder = 20;
        }
        var big = new SceneObject("big badge");
        big.transform.position = new Vector2(1.6f, 2.6f);
        big.transform.localScale = new Vector2(1.8f, 1.8f);
        big.AddComponent<SpriteRenderer>().sprite = Resources.LoadImage("Art/Demo/Badge");
        big.AddComponent<Spin>();

        var broken = new SceneObject("broken art");
        broken.transform.position = new Vector2(2.2f, -2.2f);
        broken.AddComponent<SpriteRenderer>().sprite = Resources.LoadImage("Art/Demo/Broken");

        var sound = new SceneObject("SoundMgr").AddComponent<SoundMgr>();
        // The sound must be assigned before OnStart runs: with null there, the effect list stays
        // empty and no music starts.
        new SceneObject("effect keys").AddComponent<EffectKeys>().sound = sound;

        // Running top edge of the text block: each Label call draws at it and moves it down for
        // the next.
        var y0 = 24f;
        Label("Pelmora", 40, true, ref y0, Color.White);
        Label("좀비가 출구로 가는 길을 막아라!", 28, true, ref y0, Color.Hex("#FFD23F"));
        Label("Block the zombie's way to the exit!", 28, false, ref y0, Color.White);
        Label("안녕 얘들아! 오늘도 긍정적으로 파이팅!", 22, false, ref y0, Color.White);
        Label("Hi kids! Let's cheer up positively today!", 22, false, ref y0, Color.White);
        Label("작은 글씨 16px — small text 16px", 16, false, ref y0, Color.Hex("#BFD59A"));
        // A separate start height, so adding lines to the block above does not move the key help.
        var yb = 900f;
        Label("1-0: 효과음 / sound effects    M: 음악 / music", 22, false, ref yb, Color.Hex("#FFF6E3"));
    }

    private static void Label(string text, float size, bool bold, ref float y, Color color)
    {
        var o = new SceneObject("label");
        var l = o.AddComponent<DemoLabel>();
        l.text = text;
        l.size = size;
        l.bold = bold;
        l.color = color;
        l.position = new Vector2(24, y);
        // Each backdrop is 4 taller than its line, so a step of line height plus 6 leaves a gap of
        // 2 between equal-sized neighbours.
        y += TextMetrics.LineHeight(size, bold) + 6;
    }

    private sealed class Bob : Component
    {
        private float _t;
        protected override void OnUpdate()
        {
            _t += Time.deltaTime;
            transform.localPosition = new Vector2(MathF.Sin(_t) * 1.2f, 0.8f);
            // Cosine is the slope of the sine that sets x, so it is negative while the sprite
            // moves left. At _t = 2, x is falling and the sprite is flipped.
            GetComponent<SpriteRenderer>()!.flipX = MathF.Cos(_t) < 0;
        }
    }

    /// <summary>Keys 1 to 9 and 0 play effects, M toggles the music between tunes.</summary>
    private sealed class EffectKeys : Component
    {
        /// <summary>
        /// Index i here, in PadKeys and in _effects means the same effect, so the three must keep
        /// one order. "Zero" is last, at index 9, and plays stageFail.
        /// </summary>
        private static readonly string[] Keys = { "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Zero" };
        private static readonly string[] PadKeys = { "Kp1", "Kp2", "Kp3", "Kp4", "Kp5", "Kp6", "Kp7", "Kp8", "Kp9", "Kp0" };
        public SoundMgr? sound;
        private SoundMgr.Sound[] _effects = Array.Empty<SoundMgr.Sound>();
        /// <summary>
        /// 0 is titleBgm, the tune OnStart plays, so the first press of M goes to menuBgm, then
        /// storyBgm, then round again.
        /// </summary>
        private int _tune;

        protected override void OnStart()
        {
            if (sound == null) return;
            _effects = new[] { sound.blockCreate, sound.door, sound.fire, sound.jump, sound.hulk, sound.uiButton, sound.telpo, sound.potion, sound.stageClear, sound.stageFail };
            sound.PlayMusic(sound.titleBgm, true);
        }

        protected override void OnUpdate()
        {
            if (sound == null) return;
            // Bounded by the effects, not the keys: an eleventh effect would need a key in both
            // arrays or the lookup runs past their end.
            for (var i = 0; i < _effects.Length; i++)
                if (Input.GetKeyDown(Keys[i]) || Input.GetKeyDown(PadKeys[i])) sound.PlayOneShot(_effects[i]);
            if (Input.GetKeyDown("M"))
            {
                _tune = (_tune + 1) % 3;
                sound.PlayCrossFadeMusic(_tune switch { 0 => sound.titleBgm, 1 => sound.menuBgm, _ => sound.storyBgm }, 1f);
            }
        }
    }

    private sealed class Spin : Component
    {
        protected override void OnUpdate() => transform.localRotation += 45f * Time.deltaTime;
    }
}

/// <summary>One line of text on the screen (the demo's stand-in for the UI toolkit's text).</summary>
internal sealed class DemoLabel : Component, IScreenDrawable
{
    public string text = "";
    public float size = 22;
    public bool bold;
    public Color color = Color.White;
    /// <summary>
    /// Top left of the text itself; the backdrop reaches 8 further left and 2 further up.
    /// </summary>
    public Vector2 position;

    public int screenLayer => 0;
    public long creationOrder => 0;
    public bool visible => text.Length > 0;

    public void Draw(IGraphics g)
    {
        var w = TextMetrics.Width(text, size, bold);
        // Drawn before the text so that it lies behind it. The width is measured with the same
        // size and weight as the text, plus 8 on either side.
        g.FillRoundedRect(new Rect(position.X - 8, position.Y - 2, w + 16, TextMetrics.LineHeight(size, bold) + 4), 8, Color.Black.WithAlpha(0.25f));
        g.DrawText(text, position, size, bold, color);
    }
}
