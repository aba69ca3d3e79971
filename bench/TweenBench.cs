using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One frame of 1,000 running node moves (out-quad, endless ping-pong) through the tween runner,
/// beside a plain loop that computes and writes the same eased positions; and one frame in which
/// all 1,000 are replaced by new tweens, which shows what starting tweens from the pool costs.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int Count = 1000;
    const float Duration = 2f;
    HeadlessHost host = null!;
    Node[] nodes = null!;
    Vector3[] targets = null!;
    TweenRunner runner = null!;
    double[] elapsed = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        nodes = new Node[Count];
        targets = new Vector3[Count];
        elapsed = new double[Count];
        for (int i = 0; i < Count; i++)
        {
            nodes[i] = new SceneObject("n" + i).Node;
            targets[i] = new Vector3(i, 100, 0);
        }
        runner = Tweens.Runner;
        StartAll();
        host.Step(1f / 60f); // warm: every body made, the running list at full size
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    void StartAll()
    {
        for (int i = 0; i < Count; i++)
            Tweens.MoveLocal(nodes[i], targets[i], Duration).Eased(EaseCurve.QuadOut).Repeat(-1, RepeatMode.PingPong);
    }

    /// <summary>Each element keeps its own time, as each tween does.</summary>
    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        for (int i = 0; i < Count; i++)
        {
            double t = elapsed[i] += 1.0 / 60.0;
            int loop = (int)(t / Duration);
            float p = (float)(t / Duration - loop);
            if ((loop & 1) == 1) p = 1f - p;
            nodes[i].LocalPosition = Vector3.Lerp(Vector3.Zero, targets[i], Easing.Evaluate(EaseCurve.QuadOut, p));
        }
    }

    [Benchmark]
    public void RunnerFrame() => runner.Tick(host.Loop);

    [Benchmark]
    public void ReplaceAllAndRun()
    {
        runner.CancelAll();
        StartAll();
        runner.Tick(host.Loop);
    }
}
