namespace Flickfall.Host.Core;

/// <summary>The host's clocks: time scale, fixed physics step, scaled and real delta, and their totals.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    private float timeScale = 1f;
    private float deltaTime;

    /// <summary>Multiplier of game time; 0 stops it while real time runs on. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    private float speed = 1f;

    /// <summary>
    /// The pace of game time beneath every time scale: 1 is full speed, 0.7 lets 0.7 game seconds pass in a
    /// real one, whatever slows or stops the game on top. The physics step keeps its length, so a slower game
    /// plays as the same game, only slower. Values outside 0.1 to 1 are refused.
    /// </summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value is >= 0.1f and <= 1f ? value : 1f;
    }

    /// <summary>Length of one physics step in game seconds; 0 or less runs no physics.</summary>
    public float FixedStep { get; set; } = DefaultFixedStep;

    /// <summary>Scaled delta of this frame; the fixed step while physics ticks run.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : deltaTime;

    /// <summary>Unscaled (real) delta of this frame, after the clamp.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start-up (scaled).</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Real seconds since start-up.</summary>
    public double RealSeconds { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The longest real delta one frame may count (a stall is not replayed as a burst).</summary>
    public float MaximumRealDelta { get; set; } = 1f / 3f;

    /// <summary>The most physics steps one frame may run.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// Set by the game while a lost focus pauses it (a run is on): then, while the window is out of focus, frames
    /// still run (the interface answers) but neither real nor game time passes, so no countdown runs out meanwhile.
    /// A scene load clears it.
    /// </summary>
    public bool HoldWithoutFocus { get; set; }

    /// <summary>This frame's time stood still: <see cref="HoldWithoutFocus"/> with the window out of focus.</summary>
    public bool Held { get; private set; }

    /// <summary>A measured real delta as a frame may count it: 0 for nonsense, at most <see cref="MaximumRealDelta"/>.</summary>
    internal float ClampReal(float measuredRealDelta)
    {
        var real = float.IsFinite(measuredRealDelta) && measuredRealDelta > 0 ? measuredRealDelta : 0f;
        return real > MaximumRealDelta ? MaximumRealDelta : real;
    }

    /// <summary>The clocks as a new host has them (its clamps stay as set).</summary>
    internal void Restart()
    {
        timeScale = 1f;
        speed = 1f;
        deltaTime = 0f;
        FixedStep = DefaultFixedStep;
        UnscaledDeltaTime = 0f;
        GameSeconds = 0;
        RealSeconds = 0;
        FrameCount = 0;
    }

    internal void Advance(float measuredRealDelta, bool hasFocus = true)
    {
        Held = HoldWithoutFocus && !hasFocus;
        var real = Held ? 0f : ClampReal(measuredRealDelta);
        UnscaledDeltaTime = real;
        deltaTime = real * timeScale * speed;
        GameSeconds += deltaTime;
        RealSeconds += real;
        FrameCount++;
    }
}
