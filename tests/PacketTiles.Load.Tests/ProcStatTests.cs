using PacketTiles.Server.Bench;

namespace PacketTiles.Load.Tests;

/// <summary>A thread's CPU is its own, not its process's: the bench's writer-thread figure rests on it.</summary>
public sealed class ProcStatTests
{
    [Fact]
    public void A_waiting_thread_reads_its_own_cpu_not_the_process_s()
    {
        using var release = new ManualResetEventSlim();
        var waiting = new Thread(() => release.Wait()) { Name = "procstat-probe" };
        waiting.Start();
        try
        {
            int pid = Environment.ProcessId;
            // burn CPU on this thread until the process has used a measurable amount
            double spent = ProcStat.Read(pid)!.Value.OwnSeconds;
            ulong sum = 0;
            while (ProcStat.Read(pid)!.Value.OwnSeconds < spent + 0.3)
            {
                for (int i = 0; i < 1_000_000; i++)
                {
                    sum += (ulong)i * 31;
                }
            }
            int tid = Directory.EnumerateDirectories($"/proc/{pid}/task").Select(Path.GetFileName).Select(int.Parse!)
                .Single(t => File.ReadAllText($"/proc/{pid}/task/{t}/comm").TrimEnd('\n') == "procstat-probe");
            double thread = ProcStat.ReadThread(pid, tid)!.Value.OwnSeconds;
            Assert.True(thread < 0.1, $"the waiting thread's own CPU {thread} s (the loop's sum {sum})");
        }
        finally
        {
            release.Set();
            waiting.Join();
        }
    }
}
