namespace WrenchRunner.Foundation;

/// <summary>
/// The one thread that does the save system's file work, for the whole process: jobs run one at a
/// time, in the order they were handed over, so a later save never lands under an earlier one. The
/// thread is started once (handing a job over costs the game thread a lock and a signal, where
/// starting a thread per save cost it milliseconds). A job must catch its own failures; one that
/// does not is dropped so that the thread carries on.
/// </summary>
internal static class SaveWorker
{
    private static readonly Queue<Job> s_jobs = new();
    private static Thread? s_thread;

    /// <summary>Queues <paramref name="work"/>; the returned job tells when it has run.</summary>
    public static Job Post(Action work)
    {
        var job = new Job(work);
        lock (s_jobs)
        {
            s_thread ??= StartThread();
            s_jobs.Enqueue(job);
            Monitor.Pulse(s_jobs);
        }
        return job;
    }

    private static Thread StartThread()
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = "Save worker" };
        thread.Start();
        return thread;
    }

    private static void Loop()
    {
        while (true)
        {
            Job job;
            lock (s_jobs)
            {
                while (s_jobs.Count == 0) Monitor.Wait(s_jobs);
                job = s_jobs.Dequeue();
            }
            job.Run();
        }
    }

    /// <summary>One piece of work on the save worker.</summary>
    internal sealed class Job(Action work)
    {
        private readonly ManualResetEventSlim _done = new();

        /// <summary>True once the work has run (read by the game thread once per frame).</summary>
        public bool IsDone => _done.IsSet;

        /// <summary>Blocks until the work has run.</summary>
        public void Wait() => _done.Wait();

        internal void Run()
        {
            try
            {
                work();
            }
            catch (Exception)
            {
                // Jobs report their own failures; the thread must outlive a careless one.
            }
            finally
            {
                _done.Set();
            }
        }
    }
}
