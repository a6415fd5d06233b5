using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Desktop;

/// <summary>
/// A drawing load for --bench-frames shaped like a busy play screen: 300 sprites laid out like board
/// cells and the things on them (rows overlapping), and 200 text and panel quads on top.
/// </summary>
internal static class DemoBenchScene
{
    public const string Name = "DemoBench";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 7.2f;
        var slab = Resources.LoadImage("Art/Demo/Slab");
        var blob = Resources.LoadImage("Art/Demo/Blob");
        var badge = Resources.LoadImage("Art/Demo/Badge");
        var rng = new Random(7);
        // 10 x 14 floor slabs, 140 things standing on them, 20 drifting on top: 300 sprites.
        var n = 0;
        for (var y = 0; y < 14; y++)
        for (var x = 0; x < 10; x++, n++)
            Sprite($"floor {x},{y}", slab, new Vector2(x * 0.8f - 3.6f, y * 0.8f - 5.6f), 0.8f, -y * 10, null);
        for (var i = 0; i < 140; i++, n++)
            Sprite("thing " + i, i % 3 == 0 ? blob : badge, new Vector2(i % 10 * 0.8f - 3.6f, i / 10 * 0.8f - 5.3f), 0.55f, 200 - i / 10 * 10, null);
        for (var i = 0; i < 20; i++, n++)
            Sprite("drifter " + i, blob, new Vector2(rng.NextSingle() * 6 - 3, rng.NextSingle() * 10 - 5), 0.7f, 500, rng.NextSingle() * 6f);

        // 200 screen quads: 10 panels of 8 quads (rounded corners) and 120 glyphs.
        string[] lines = { "남은 시간 12.0", "Time 12.0 s", "블록 3개", "Blocks x3", "힌트 보기", "Hint", "속도 x2", "Speed x2", "출발!", "Start!" };
        for (var i = 0; i < 10; i++)
        {
            var o = new SceneObject("label " + i);
            var l = o.AddComponent<DemoLabel>();
            l.text = lines[i];
            l.size = i < 2 ? 28 : 22;
            l.position = new Vector2(24 + i % 2 * 280, 24 + i / 2 * 44);
        }
    }

    private static void Sprite(string name, ImageAsset img, Vector2 at, float scale, int order, float? drift)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.transform.localScale = new Vector2(scale);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = img;
        r.sortingOrder = order;
        if (drift is { } phase) o.AddComponent<Drift>().phase = phase;
    }

    private sealed class Drift : Component
    {
        public float phase;
        protected override void OnUpdate()
        {
            phase += Time.deltaTime;
            transform.localPosition += new Vector2(MathF.Cos(phase), MathF.Sin(phase * 0.7f)) * (0.6f * Time.deltaTime);
            transform.localRotation = MathF.Sin(phase) * 10f;
        }
    }
}
