using WrenchRunner.Engine;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The worker shown at the cleaning crate. Only the cleaning pose the crate switches for now; talking to
/// the worker and the cleaning offer come with the junkyard's characters. Game thread only.
/// </summary>
public sealed class PartsCleanerNpc : Component
{
    /// <summary>Shown while the worker cleans (a scene link); hidden otherwise.</summary>
    internal GameObject? _cleaningPose;

    public bool IsCleaning { get; private set; }

    public void HandleCleaningAnimation(bool isCleaning)
    {
        IsCleaning = isCleaning;
        _cleaningPose?.SetActive(isCleaning);
    }
}
