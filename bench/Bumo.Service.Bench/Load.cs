using System.Diagnostics;
using System.Threading.Channels;

namespace Bumo.Service.Bench;

/// <summary>Requests per second and latencies (ms, sorted) of one timed run; failures are calls whose reply was not the expected one.</summary>
internal sealed record Sample(double Rps, double[] Ms, int Failures)
{
    public double P(double p) => Ms.Length == 0 ? double.NaN : Ms[Math.Min(Ms.Length - 1, (int)(Ms.Length * p))];
}

/// <summary>The load generator: a call per worker identity (0..workers-1), in a closed loop or paced.</summary>
internal static class Load
{
    /// <summary>Each worker sends its next call as soon as its reply is in.</summary>
    public static async Task<Sample> ClosedAsync(int workers, TimeSpan length, Func<int, Task<bool>> call)
    {
        var lists = new List<double>[workers];
        int failures = 0;
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var list = lists[w] = [];
            while (Stopwatch.GetTimestamp() < end)
            {
                long start = Stopwatch.GetTimestamp();
                if (!await call(w)) Interlocked.Increment(ref failures);
                list.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })));
        var all = lists.SelectMany(l => l).Order().ToArray();
        return new Sample(all.Length / clock.Elapsed.TotalSeconds, all, failures);
    }

    /// <summary>
    /// Calls sent on a fixed schedule whatever the replies, each on a worker identity that is free
    /// (one call at a time per identity). Latency runs from the scheduled moment, so waiting for a
    /// free identity or a slow server counts (no coordinated omission).
    /// </summary>
    public static async Task<Sample> PacedAsync(int workers, double perSecond, TimeSpan length, Func<int, Task<bool>> call)
    {
        var free = Channel.CreateUnbounded<int>();
        for (int w = 0; w < workers; w++) free.Writer.TryWrite(w);
        int failures = 0;
        var sent = new List<Task<double>>();
        var clock = Stopwatch.StartNew();
        for (long i = 0; ; i++)
        {
            var due = TimeSpan.FromSeconds(i / perSecond);
            if (due >= length) break;
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait);
            sent.Add(OneAsync(due));
        }
        var all = (await Task.WhenAll(sent)).Order().ToArray();
        return new Sample(all.Length / clock.Elapsed.TotalSeconds, all, failures);

        async Task<double> OneAsync(TimeSpan due)
        {
            int w = await free.Reader.ReadAsync();
            try
            {
                if (!await call(w)) Interlocked.Increment(ref failures);
            }
            finally
            {
                free.Writer.TryWrite(w);
            }
            return (clock.Elapsed - due).TotalMilliseconds;
        }
    }
}
