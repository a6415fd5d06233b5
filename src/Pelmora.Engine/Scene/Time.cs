namespace Pelmora.Engine;

/// <summary>Game time: scaled frame delta (capped), unscaled delta and the fixed step.</summary>
public static class Time
{
    public const float fixedDeltaTime = 0.02f;
    /// <summary>The longest frame the game accepts; longer ones (a stall, a breakpoint) are cut to this.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;
    private static float _frameDelta;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : _frameDelta;
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start (the fixed-step clock while inside a fixed step).</summary>
    public static float time => inFixedStep ? (float)fixedTimeDouble : (float)_time;
    public static float unscaledTime => (float)_unscaledTime;
    public static float fixedTime => (float)fixedTimeDouble;
    public static int frameCount { get; private set; }
    public static bool inFixedStep { get; internal set; }

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} was refused; it stays {_timeScale}.");
                return;
            }
            _timeScale = value;
        }
    }

    private static double _time;
    private static double _unscaledTime;
    internal static double fixedTimeDouble;
    private static double _accumulator;

    internal static void Reset()
    {
        _timeScale = 1f;
        _frameDelta = 0f;
        unscaledDeltaTime = 0f;
        _time = 0;
        _unscaledTime = 0;
        fixedTimeDouble = 0;
        _accumulator = 0;
        frameCount = 0;
        inFixedStep = false;
    }

    /// <summary>Begins a frame of the given real length; answers how many fixed steps are due.</summary>
    internal static int BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        frameCount++;
        var capped = Math.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = capped;
        _unscaledTime += capped;
        _frameDelta = capped * _timeScale;
        _accumulator += _frameDelta;
        // Small tolerance so 1/30 s frames at scale 1 give exactly 5 steps every 3 frames.
        var steps = (int)Math.Floor((_accumulator + 1e-7) / fixedDeltaTime);
        _accumulator -= steps * (double)fixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    internal static void AdvanceFixed() => fixedTimeDouble += fixedDeltaTime;

    internal static void EndFixedSteps()
    {
        _time += _frameDelta;
        // Keep the frame clock and the fixed clock from drifting apart through float rounding.
        if (Math.Abs(_time - fixedTimeDouble) < 1e-6) _time = fixedTimeDouble;
    }
}
