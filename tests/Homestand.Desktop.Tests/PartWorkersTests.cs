using Homestand.Desktop.Rendering;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The walkers a wide object's children are collected by: every piece of a job runs exactly once, whichever thread
/// takes it, job after job (so a worker still finishing one meets the next), and a piece's failure comes out of
/// the job that ran it and leaves the walkers working.
/// </summary>
public class PartWorkersTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    [InlineData(4, 47)]
    [InlineData(4, 1000)]
    public void Every_piece_of_every_job_runs_once(int threads, int pieces)
    {
        using var workers = new PartWorkers(threads);
        var runs = new int[pieces];
        for (int job = 1; job <= 200; job++)
        {
            workers.Run(piece => Interlocked.Increment(ref runs[piece]), pieces);
            // Run returns only when every piece is done, so each has run once more per job by now.
            for (int i = 0; i < pieces; i++) Assert.Equal(job, Volatile.Read(ref runs[i]));
        }
    }

    [Fact]
    public void A_failing_piece_fails_its_job_and_the_next_job_runs_whole()
    {
        using var workers = new PartWorkers(4);
        var failure = Assert.Throws<AggregateException>(() => workers.Run(piece =>
        {
            if (piece == 13) throw new InvalidOperationException("piece 13");
        }, 40));
        Assert.Equal("piece 13", Assert.IsType<InvalidOperationException>(failure.InnerException).Message);
        int ran = 0;
        workers.Run(_ => Interlocked.Increment(ref ran), 40);
        Assert.Equal(40, ran);
    }
}
