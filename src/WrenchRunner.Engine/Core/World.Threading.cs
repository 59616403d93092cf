using System.Diagnostics;

namespace WrenchRunner.Engine;

public sealed partial class World
{
    /// <summary>
    /// Debug builds: throws when game state is touched from a thread other than the one that made the
    /// world. Objects, components, routines, waits and templates are not thread-safe; work done
    /// elsewhere hands its result back with <c>await</c> or through <see cref="SyncContext"/>. A disposed
    /// world is not checked: its objects are no longer alive and no thread steps it.
    /// </summary>
    [Conditional("DEBUG")]
    internal void AssertGameThread(string what, string? objectName = null)
    {
        if (IsGameThread || _disposed) return;
        string of = objectName is null ? "" : $" ('{objectName}')";
        throw new InvalidOperationException(
            $"Game state was touched from thread {Environment.CurrentManagedThreadId}, not the game thread ({GameThread}): {what}{of}.");
    }
}
