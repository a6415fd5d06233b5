using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Desktop;

/// <summary>A drawing load for --bench-frames: 300 moving sprites and 200 text and panel quads.</summary>
internal static class DemoBenchScene
{
    public const string Name = "DemoBench";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 5.12f;
        var images = new[] { Resources.LoadImage("Art/Demo/Slab"), Resources.LoadImage("Art/Demo/Blob"), Resources.LoadImage("Art/Demo/Badge") };
        var rng = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("sprite " + i);
            o.transform.position = new Vector2(rng.NextSingle() * 5.4f - 2.7f, rng.NextSingle() * 9.6f - 4.8f);
            o.transform.localScale = new Vector2(0.4f + rng.NextSingle() * 0.6f);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = images[i % images.Length];
            r.sortingOrder = rng.Next(100);
            o.AddComponent<Drift>().phase = rng.NextSingle() * 6f;
        }
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("label " + i);
            var l = o.AddComponent<DemoLabel>();
            l.text = i % 2 == 0 ? $"좀비 {i}번 출발!" : $"Zombie #{i} is off!";
            l.size = 16 + i % 3 * 6;
            l.position = new Vector2(12 + i % 4 * 140, 12 + i / 4 * 40);
        }
    }

    private sealed class Drift : Component
    {
        public float phase;
        protected override void OnUpdate()
        {
            phase += Time.deltaTime;
            transform.localRotation = MathF.Sin(phase) * 10f;
        }
    }
}
