namespace Orvex;

/// <summary>
/// The engine's loading thread: runs parsing work queued by asynchronous loads, the job of the highest
/// priority first (equal priorities in the order queued). Results are picked up by polling on the frame thread.
/// </summary>
internal static class BackgroundWork
{
    static readonly object s_gate = new();
    static readonly List<Job> s_queue = new();
    static long s_sequence;
    static int s_holds;
    static int s_running;
    static Thread? s_thread;

    /// <summary>One piece of queued work; <see cref="IsFinished"/> turns true once it has run (or raised, see <see cref="Error"/>).</summary>
    internal sealed class Job(Action work, int priority, long sequence)
    {
        volatile bool _finished;

        public Action Work { get; } = work;

        public int Priority { get; set; } = priority;

        public long Sequence { get; } = sequence;

        public bool IsFinished => _finished;

        public Exception? Error { get; private set; }

        public void Run()
        {
            try
            {
                Work();
            }
            catch (Exception ex)
            {
                Error = ex;
            }
            _finished = true;
        }
    }

    public static Job Enqueue(Action work, int priority)
    {
        lock (s_gate)
        {
            var job = new Job(work, priority, s_sequence++);
            s_queue.Add(job);
            if (s_thread is null)
            {
                s_thread = new Thread(Loop) { IsBackground = true, Name = "Orvex loading", Priority = ThreadPriority.BelowNormal };
                s_thread.Start();
            }
            Monitor.PulseAll(s_gate);
            return job;
        }
    }

    /// <summary>Waits until no job runs and none is queued, except jobs kept back by a <see cref="Hold"/>, which cannot start.</summary>
    public static void WaitUntilIdle()
    {
        lock (s_gate)
        {
            while (s_running > 0 || (s_queue.Count > 0 && s_holds == 0))
            {
                Monitor.Wait(s_gate);
            }
        }
    }

    /// <summary>Changes the priority of a job that has not started yet.</summary>
    public static void SetPriority(Job job, int priority)
    {
        lock (s_gate)
        {
            job.Priority = priority;
        }
    }

    /// <summary>Keeps the loading thread from starting new jobs until the result is disposed; queued jobs then run by priority.</summary>
    internal static IDisposable Hold()
    {
        lock (s_gate)
        {
            s_holds++;
        }
        return new Release();
    }

    sealed class Release : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }
            _done = true;
            lock (s_gate)
            {
                s_holds--;
                Monitor.PulseAll(s_gate);
            }
        }
    }

    static void Loop()
    {
        while (true)
        {
            Job next;
            lock (s_gate)
            {
                while (s_queue.Count == 0 || s_holds > 0)
                {
                    Monitor.Wait(s_gate);
                }
                int best = 0;
                for (int i = 1; i < s_queue.Count; i++)
                {
                    Job candidate = s_queue[i];
                    if (candidate.Priority > s_queue[best].Priority)
                    {
                        best = i;
                    }
                }
                next = s_queue[best];
                s_queue.RemoveAt(best);
                s_running++;
            }
            next.Run();
            lock (s_gate)
            {
                s_running--;
                Monitor.PulseAll(s_gate);
            }
        }
    }
}
