using WrenchRunner.Engine;

namespace WrenchRunner.Platform.Ads;

/// <summary>Runs outside-service callbacks on the game thread in the next frame (step 6), never inside the call that asked.</summary>
internal static class LaterFrame
{
    public static void Post(Action callback, string context)
    {
        var world = World.RequireCurrent();
        world.Tasks.NextFrame().ContinueWith(
            _ => world.SyncContext.Post(_ =>
            {
                try
                {
                    callback();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Exception(e, context);
                }
            }, null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
