using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>A tween component: animates its targets from values set on it. Game thread only.</summary>
public interface ITween
{
    /// <summary>Seconds per loop.</summary>
    float TweenDuration { get; }

    /// <summary>Starts by itself each time the component is enabled.</summary>
    bool PlayOnEnable { get; }

    /// <summary>Kept for the scene data; no component reads it.</summary>
    bool IsLooped { get; }

    /// <summary>Loops to play; -1 plays until stopped.</summary>
    int LoopCount { get; }

    LoopType TweenLoopType { get; }

    Ease EaseType { get; }

    /// <summary>Starts one tween per target towards the target value.</summary>
    void StartTween();

    /// <summary>Rewinds every tween of each target to its start and kills it, leaving the target as it was when its tweens began.</summary>
    void StopTween();
}
