namespace Homestand.Desktop.Rendering;

/// <summary>
/// Threads kept to run the parts of a job at once: part 0 on the calling thread, each other part on a worker
/// of its own, the call returning when every part is done. A job allocates nothing, so a frame can hand one
/// out every time it is drawn.
/// </summary>
public sealed class PartWorkers : IDisposable
{
    readonly Thread[] threads;
    readonly SemaphoreSlim[] starts;
    readonly CountdownEvent finished = new(1);
    Action<int>? job;
    Exception? failure;
    volatile bool stopping;

    public PartWorkers(int parts)
    {
        threads = new Thread[Math.Max(0, parts - 1)];
        starts = new SemaphoreSlim[threads.Length];
        for (int i = 0; i < threads.Length; i++)
        {
            int part = i + 1;
            starts[i] = new SemaphoreSlim(0);
            threads[i] = new Thread(() => Work(part)) { IsBackground = true, Name = "draw part " + part };
            threads[i].Start();
        }
    }

    public int Parts => threads.Length + 1;

    /// <summary>Runs <paramref name="work"/> for every part, 0 to <see cref="Parts"/> − 1, and waits for all of them.</summary>
    public void Run(Action<int> work)
    {
        job = work;
        failure = null;
        finished.Reset(threads.Length);
        foreach (var start in starts) start.Release();
        try
        {
            work(0);
        }
        finally
        {
            finished.Wait();
        }
        if (failure != null) throw new AggregateException(failure);
    }

    void Work(int part)
    {
        var start = starts[part - 1];
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try
            {
                // A worker is started only once a job is set.
                job!(part);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                finished.Signal();
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var start in starts) start.Release();
        foreach (var t in threads) t.Join();
        foreach (var start in starts) start.Dispose();
        finished.Dispose();
    }
}
