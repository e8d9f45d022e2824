using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stage.Hosts;
using Stage.Input;

namespace Stage.Bench;

/// <summary>
/// The phone screen of <see cref="UiBenchmarks"/> grown to 500, 2,000 and 8,000 UI nodes by a long
/// masked list (50, 262 and 1,120 rows of 7 nodes, 7 rows showing) and the tile grid. One 60 Hz
/// frame steady and with the pointer moving over the rows: the cost should follow what shows, so
/// the 8,000-node frame is read as a ratio to the 500-node one of the same run.
/// </summary>
[MemoryDiagnoser]
public class ScrollScreenBenchmarks
{
    private HeadlessHost _host = null!;
    private int _frame;

    [Params(500, 2000, 8000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var (rows, tiles) = Nodes switch
        {
            500 => (50, 145),
            2000 => (262, 161),
            _ => (1120, 155),
        };
        var made = UiScreen.Build(rows, tiles, longList: true);
        if (made != Nodes) throw new InvalidOperationException($"the screen has {made} nodes, not {Nodes}");
        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame() => _host.Step(1.0 / 60.0);

    [Benchmark]
    public void PointerMovingFrame()
    {
        _frame++;
        _host.Engine.Input.Enqueue(new PointerMove(new Vector2(360, 300 + _frame % 600)));
        _host.Step(1.0 / 60.0);
    }
}
