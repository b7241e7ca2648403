/*
 * Checks how FrameWorker hands over its stages: the test thread starts a round, waits for a stage
 * and finishes the round, while counters changed by the job show how far it got.
 */
using Pelora.Desktop.Rendering;

namespace Pelora.Desktop.Tests;

public sealed class FrameWorkerTests
{
    [Fact]
    public void A_wait_for_a_stage_returns_once_the_job_has_done_it_and_not_before_the_rest()
    {
        using var gate = new ManualResetEventSlim(false);
        int first = 0, second = 0;
        using var worker = new FrameWorker("test", 2, w =>
        {
            first++;
            w.Done(0);
            // Holds the job between its two stages, so that after WaitFor(0) in round 2 first is 2
            // while second is still 1.
            gate.Wait();
            second++;
            w.Done(1);
        });
        for (int round = 1; round <= 3; round++)
        {
            worker.Start();
            worker.WaitFor(0);
            Assert.Equal(round, first);
            Assert.Equal(round - 1, second);
            gate.Set();
            worker.Finish();
            // Must come after Finish and before the next Start, or the next round would run
            // straight through the open gate.
            gate.Reset();
            Assert.Equal(round, second);
        }
    }

    [Fact]
    public void A_failure_in_the_job_is_thrown_at_the_next_wait_and_the_next_round_runs()
    {
        bool fail = true;
        int runs = 0;
        using var worker = new FrameWorker("test", 2, w =>
        {
            runs++;
            // Thrown before Done(0), so the wait can end only by throwing.
            if (fail) throw new InvalidOperationException("gather failed");
            w.Done(0);
        });
        worker.Start();
        Assert.Equal("gather failed", Assert.Throws<InvalidOperationException>(() => worker.WaitFor(0)).Message);
        worker.Finish();

        fail = false;
        worker.Start();
        worker.WaitFor(0);
        worker.Finish();
        Assert.Equal(2, runs);
    }
}
