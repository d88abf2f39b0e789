using System.Runtime.ExceptionServices;

namespace Platform.Hosting.Batches;

/// <summary>
/// Plays numbered pieces of work on lanes of their own (threads with the stack of a main thread,
/// since each piece runs engines) and hands their results back in number order, each as soon as
/// its turn comes. An exception in one piece stops the lanes after their current pieces and is
/// rethrown, in its turn, to the caller.
/// </summary>
public static class RunLanes
{
    // A lane's thread is a main thread of the engines it runs, so it gets the stack of one.
    private const int LaneStackBytes = 8 * 1024 * 1024;

    /// <param name="count">How many pieces, numbered 0 to count - 1.</param>
    /// <param name="lanes">How many play at once.</param>
    /// <param name="play">Plays piece i; called on a lane's thread.</param>
    /// <param name="take">Receives piece i's result on the calling thread, in number order.</param>
    public static void Play<T>(int count, int lanes, string name, Func<int, T> play, Action<int, T> take) where T : class
    {
        var schedule = new Schedule<T>(count);
        var threads = new Thread[Math.Clamp(lanes, 1, Math.Max(1, count))];
        for (var lane = 0; lane < threads.Length; lane++)
        {
            threads[lane] = new Thread(PlayLane, LaneStackBytes) { Name = $"{name} {lane + 1}", IsBackground = true };
            threads[lane].Start();
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var (result, error) = schedule.Await(i);
                if (error is not null)
                {
                    schedule.Stop();
                    foreach (var thread in threads)
                        thread.Join();
                    error.Throw();
                }
                take(i, result!);
            }
        }
        catch
        {
            // A consumer that throws stops the lanes too, so no run outlives the batch.
            schedule.Stop();
            throw;
        }
        finally
        {
            foreach (var thread in threads)
                thread.Join();
        }

        void PlayLane()
        {
            while (schedule.TryTake(out var i))
            {
                try
                {
                    schedule.Put(i, play(i), null);
                }
                catch (Exception e)
                {
                    schedule.Put(i, null, ExceptionDispatchInfo.Capture(e));
                }
            }
        }
    }

    /// <summary>Hands pieces to the lanes in order and their results to the caller as each one's turn comes.</summary>
    private sealed class Schedule<T>(int count) where T : class
    {
        private readonly (T? Result, ExceptionDispatchInfo? Error, bool Done)[] results = new (T?, ExceptionDispatchInfo?, bool)[count];
        private int next = -1;

        public bool TryTake(out int index)
        {
            index = Interlocked.Increment(ref next);
            return index < count;
        }

        public void Stop() => Interlocked.Exchange(ref next, count);

        public void Put(int index, T? result, ExceptionDispatchInfo? error)
        {
            lock (results)
            {
                results[index] = (result, error, true);
                Monitor.PulseAll(results);
            }
        }

        public (T? Result, ExceptionDispatchInfo? Error) Await(int index)
        {
            lock (results)
            {
                while (!results[index].Done)
                    Monitor.Wait(results);
                var (result, error, _) = results[index];
                // The caller takes each result once; letting go of it keeps a large batch's memory flat.
                results[index] = default;
                results[index].Done = true;
                return (result, error);
            }
        }
    }
}
