using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// Drives frames. The window backend calls <see cref="Frame"/> once per displayed frame and then draws;
/// tests and tools use the same loop headless, with fixed deltas and injected input.
/// </summary>
public sealed class EngineHost
{
    /// <summary>Runs after input is read and before the fixed steps (pointer event routing hooks in here).</summary>
    public static event Action? EarlyFrame;

    /// <summary>Runs after the end-of-frame destruction, just before drawing.</summary>
    public static event Action? BeforeDraw;

    public static EngineHost? Current { get; private set; }

    public float DefaultDelta { get; set; } = 1f / 30f;

    private EngineHost()
    {
    }

    /// <summary>Forgets every object, scene, sequence and clock; registered scenes and templates stay.</summary>
    public static EngineHost Create()
    {
        World.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        Application.Reset();
        Toast.Reset();
        EarlyFrame = null;
        BeforeDraw = null;
        Current = new EngineHost();
        return Current;
    }

    /// <summary>Also forgets registered scenes and templates (a test that builds its own).</summary>
    public static EngineHost CreateClean()
    {
        SceneManager.ClearRegistry();
        Resources.ClearTemplates();
        return Create();
    }

    public bool Start(string sceneName) => SceneManager.LoadScene(sceneName);

    /// <summary>One frame of the given real length.</summary>
    public void Frame(float realDelta)
    {
        Input.BeginFrame();
        var steps = Time.BeginFrame(realDelta);
        World.RunPendingStarts();
        Invoke(EarlyFrame, "early frame hook");
        for (var i = 0; i < steps; i++)
        {
            Time.AdvanceFixed();
            Time.inFixedStep = true;
            try
            {
                World.ForEachLive(CallbackMask.FixedStep, static c => c.CallOnFixedStep(), "OnFixedStep");
                Physics.Step();
                Sequences.RunFixed();
            }
            finally
            {
                Time.inFixedStep = false;
            }
            World.RunPendingStarts();
        }
        Time.EndFixedSteps();
        World.ForEachLive(CallbackMask.Update, static c => c.CallOnUpdate(), "OnUpdate");
        Sequences.RunFrame();
        World.ForEachLive(CallbackMask.LateUpdate, static c => c.CallOnLateUpdate(), "OnLateUpdate");
        SceneManager.StepLoads();
        World.FlushDestroyed();
        Invoke(BeforeDraw, "before-draw hook");
    }

    private static void Invoke(Action? a, string what)
    {
        if (a == null) return;
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what);
        }
    }

    /// <summary>Steps frames of a fixed real length (default 1/30 s).</summary>
    public void Step(int frames = 1, float? delta = null)
    {
        var d = delta ?? DefaultDelta;
        for (var i = 0; i < frames; i++) Frame(d);
    }

    /// <summary>Steps frames until this much game time has passed (at most 100,000 frames).</summary>
    public void StepSeconds(float gameSeconds, float? delta = null)
    {
        var d = delta ?? DefaultDelta;
        var target = Time.time + gameSeconds;
        for (var guard = 0; guard < 100_000 && Time.time + 1e-5 < target; guard++)
        {
            if (Time.timeScale <= 0f)
            {
                Frame(d);
                if (Time.timeScale <= 0f) return; // game time is held; nothing more to wait for
                continue;
            }
            Frame(d);
        }
    }

    /// <summary>Steps until the condition holds or the game-time budget runs out; answers whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxGameSeconds = 60f, float? delta = null)
    {
        var d = delta ?? DefaultDelta;
        var limit = Time.unscaledTime + maxGameSeconds * 4 + 1;
        var gameLimit = Time.time + maxGameSeconds;
        while (!condition())
        {
            if (Time.time > gameLimit || Time.unscaledTime > limit) return false;
            Frame(d);
        }
        return true;
    }

    // Input injection, in logical screen coordinates; events queue until the next frame.
    public void PointerMove(Vector2 p) => Input.QueuePointer(PointerAction.Move, p);
    public void PointerDown(Vector2 p) => Input.QueuePointer(PointerAction.Down, p);
    public void PointerUp(Vector2 p) => Input.QueuePointer(PointerAction.Up, p);

    /// <summary>Presses and releases at a point within one frame, as a quick click or a touchpad tap.</summary>
    public void Click(Vector2 p)
    {
        PointerDown(p);
        PointerUp(p);
        Step();
    }

    /// <summary>Presses and releases at a point over two frames.</summary>
    public void Tap(Vector2 p)
    {
        PointerDown(p);
        Step();
        PointerUp(p);
        Step();
    }

    public void Back()
    {
        Input.PressBack();
        Step();
    }

    public void Key(string key, bool ctrl = false, bool shift = false)
    {
        Input.PressKey(key, ctrl, shift);
        Step();
    }
}
