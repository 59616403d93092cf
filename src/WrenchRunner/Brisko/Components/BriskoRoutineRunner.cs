using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>An empty host on a persistent object for routines of the SDK's callers.</summary>
public sealed class BriskoRoutineRunner : Component
{
}
