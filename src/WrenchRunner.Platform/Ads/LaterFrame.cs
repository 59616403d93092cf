using WrenchRunner.Engine;

namespace WrenchRunner.Platform.Ads;

/// <summary>
/// Runs outside-service callbacks on the game thread at step 6 of the next frame, never inside the
/// call that asked: the work goes to the game's synchronisation context and waits there (re-queued
/// by each pump) until a later frame has begun.
/// </summary>
internal static class LaterFrame
{
    public static void Post(Action callback, string context)
    {
        var world = World.RequireCurrent();
        long asked = world.Clock.FrameCount;
        void Run(object? _)
        {
            if (world.Clock.FrameCount <= asked)
            {
                world.SyncContext.Post(Run, null);
                return;
            }
            try
            {
                callback();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, context);
            }
        }
        world.SyncContext.Post(Run, null);
    }
}
