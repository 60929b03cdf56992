namespace Homestand.Desktop.Rendering;

/// <summary>
/// Threads kept to run the pieces of a job at once: the calling thread and each worker take the next piece no one
/// has taken until none is left, and the call returns when every piece is done. The caller starts at once and
/// takes what a worker still waking has not, so a worker slow to be woken (a busy machine) costs the job only the
/// pieces it does not take. A job allocates nothing, so a frame can hand one out every time it is drawn.
/// </summary>
public sealed class PartWorkers : IDisposable
{
    readonly Thread[] threads;
    readonly SemaphoreSlim[] starts;
    Action<int>? job;
    /// <summary>The job's count of pieces (high half) and the next piece to take (low half), changed as one.</summary>
    long pieces;
    int done;
    Exception? failure;
    volatile bool stopping;

    /// <param name="threads">Threads that take pieces, the caller's among them.</param>
    public PartWorkers(int threads)
    {
        this.threads = new Thread[Math.Max(0, threads - 1)];
        starts = new SemaphoreSlim[this.threads.Length];
        for (int i = 0; i < this.threads.Length; i++)
        {
            var start = starts[i] = new SemaphoreSlim(0);
            this.threads[i] = new Thread(() => Work(start)) { IsBackground = true, Name = "draw part " + (i + 1) };
            this.threads[i].Start();
        }
    }

    /// <summary>Runs <paramref name="work"/> for every piece, 0 to <paramref name="count"/> − 1, each once, and waits for all of them.</summary>
    public void Run(Action<int> work, int count)
    {
        job = work;
        failure = null;
        done = 0;
        Volatile.Write(ref pieces, (long)count << 32);
        foreach (var start in starts) start.Release();
        Take();
        // What is left is pieces being run by workers, each short: waiting for them is not worth a sleep.
        var spin = new SpinWait();
        while (Volatile.Read(ref done) < count) spin.SpinOnce(sleep1Threshold: -1);
        if (failure != null) throw new AggregateException(failure);
    }

    /// <summary>
    /// Takes pieces of the job until none is left. A worker woken late finds the job it was woken for done, or
    /// helps with the next one: a piece is taken only from the job that is running, which cannot end before it
    /// is done, so the job read after taking it is that piece's own.
    /// </summary>
    void Take()
    {
        while (true)
        {
            long state = Volatile.Read(ref pieces);
            int count = (int)(state >> 32), next = (int)state;
            if (next >= count) return;
            if (Interlocked.CompareExchange(ref pieces, state + 1, state) != state) continue;
            try
            {
                // A piece is taken only once a job is set.
                job!(next);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Interlocked.Increment(ref done);
            }
        }
    }

    void Work(SemaphoreSlim start)
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            Take();
            // A frame's wide objects come one soon after another (the crowd, then the shots): a worker that looks
            // for the next job for a tenth of a millisecond before it sleeps is there for it, where one woken
            // again may come late.
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 10_000;
            var spin = new SpinWait();
            while (!stopping && System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
                Take();
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var start in starts) start.Release();
        foreach (var t in threads) t.Join();
        foreach (var start in starts) start.Dispose();
    }
}
