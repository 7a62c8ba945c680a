using NumberTrio.Desktop.Diagnostics;
using NumberTrio.KillTest;

namespace NumberTrio.Desktop.Tests;

/// <summary>The frame probe a kill harness reads after a SIGKILL: whole lines it can parse back exactly, and no cost to the frame.</summary>
public sealed class ProbeFileTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void Each_frame_is_a_line_the_harness_reads_back_exactly_and_a_warm_frame_allocates_nothing()
    {
        string path = m_dir.Combine("frames");
        long transactions = 40;
        using (var probe = ProbeFile.Create(path, () => new SaveCounters(transactions, transactions + 2, transactions - 1)))
        {
            probe.DropBoard(1, -12.345678f, -12.345678f, 10f, true);
            transactions = 41;
            // A push-back on its way: drawn at one place, resting at its end.
            probe.DropBoard(2, -300.125f, -250.0625f, 10f, false);
            probe.DropBoard(2, 0f, 0f, 10f, false);

            // Read while the probe still holds the file open, as after a kill: nothing is left in a buffer.
            var frames = ProbeLog.Read(path);
            Assert.Equal([1L, 2L, 2L], frames.Select(f => f.Frame));
            Assert.Equal((-12.345678f, -12.345678f, true, 40L, 42L, 39L), (frames[0].Y, frames[0].RestY, frames[0].Descending, frames[0].Transactions, frames[0].Enqueued, frames[0].Durable));
            Assert.Equal((-300.125f, -250.0625f, false, 41L, 43L, 40L), (frames[1].Y, frames[1].RestY, frames[1].Descending, frames[1].Transactions, frames[1].Enqueued, frames[1].Durable));
            Assert.True(frames[1].PushingBack);
            Assert.Equal(5.0, frames[1].SecondsFrom(-300.0625f), 6);
            Assert.True(frames[0].Timestamp <= frames[1].Timestamp && frames[1].Timestamp <= frames[2].Timestamp);

            for (int i = 0; i < 100; i++) probe.DropBoard(i, -i * 0.1667f, -i * 0.1667f, 10f, true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) probe.DropBoard(i, -i * 0.1667f, -i * 0.1667f, 10f, true);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1103, ProbeLog.Read(path).Count);
        }
    }
}
