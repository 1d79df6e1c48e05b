namespace GulpCity.Platform;

/// <summary>Game time: scaled by <see cref="TimeScale"/>; physics, routines and delayed calls run on it.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    /// <summary>0 stops the game (pause), 0.01 is the arena menu's idle speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled time of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; internal set; }
    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public double TimeSinceLevelLoad => Time - LevelLoadTime;
    /// <summary>Unscaled seconds since the engine started.</summary>
    public double UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    internal double LevelLoadTime;
    internal float FrameDeltaTime;
    internal double FixedAccumulator;
    internal bool InFixedStep;
}
