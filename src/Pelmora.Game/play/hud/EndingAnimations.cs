using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The ending animations of the outcome popups, templates "Prefabs/EndingAni/" + the clear or fail
/// type's name: three pictures played in order that pop in and then hold the last one.
/// </summary>
public static class EndingAnimations
{
    public const string PATH = "Prefabs/EndingAni/";
    public const string ART = "Art/UI/Ending_";
    public const int FRAME_COUNT = 3;
    public const float FRAMES_PER_SECOND = 3f;
    public static readonly Vector2 SIZE = new(320f, 240f);

    /// <summary>Every ending, clear ones first.</summary>
    public static readonly string[] NAMES =
    {
        nameof(GameController.ClearType.Clear), nameof(GameController.ClearType.Die), nameof(GameController.ClearType.ArmorFall),
        nameof(GameController.FailType.ChaseAfter), nameof(GameController.FailType.Hulk), nameof(GameController.FailType.NoPath),
    };

    public static string PathOf(GameController.ClearType type) => PATH + type;

    public static string PathOf(GameController.FailType type) => PATH + type;

    /// <summary>Registers the six templates (again, when asked).</summary>
    public static void Register()
    {
        foreach (var name in NAMES) Resources.SetTemplate(PATH + name, Build(name));
    }

    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(PATH + NAMES[0])) Register();
    }

    private static Template Build(string name) => new("EndingAni " + name, o =>
    {
        var rect = o.AddComponent<UIRect>();
        rect.size = SIZE;
        var image = o.AddComponent<Image>();
        image.raycastTarget = false;
        var frames = new ImageAsset[FRAME_COUNT];
        for (var i = 0; i < FRAME_COUNT; i++) frames[i] = Resources.LoadImage($"{ART}{name}_{i}");
        image.sprite = frames[0];
        var clip = AnimationClip.Frames(name, frames, FRAMES_PER_SECOND, loop: false);
        clip.ScaleTrack()
            .Key(0f, new Vector2(0.6f, 0.6f))
            .Key(0.16f, new Vector2(1.08f, 1.08f))
            .Key(0.28f, Vector2.One);
        var controller = new AnimatorController("EndingAni " + name);
        controller.AddState(name, clip);
        var animator = o.AddComponent<Animator>();
        animator.image = image;
        animator.controller = controller;
    });
}
