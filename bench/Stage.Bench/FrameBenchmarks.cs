using BenchmarkDotNet.Attributes;
using Stage;
using Stage.Hosts;

namespace Stage.Bench;

/// <summary>Cost of the player loop itself: an empty frame and a frame with many live behaviours.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(0, 2000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Behaviours; i++)
        {
            var o = new SceneObject("B" + i);
            o.AddComponent<Spinner>();
        }
        // Reach the steady state: starts done, lists sized.
        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One 60 Hz frame (with its fixed step or none).</summary>
    [Benchmark]
    public void Frame() => _host.Step(1.0 / 60.0);

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void FixedUpdate() => _angle += 0.5f;

        protected override void Update() => _angle += Time.DeltaTime;

        protected override void LateUpdate() => _angle *= 0.999f;
    }
}
