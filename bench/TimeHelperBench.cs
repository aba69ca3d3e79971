using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// A frame whose only work is a delay-helper step over 10,000 pending records (none due), beside a
/// plain loop over 10,000 records and an empty frame.
/// </summary>
[MemoryDiagnoser]
public class TimeHelperBench
{
    const int Count = 10_000;
    HeadlessHost helperHost = null!, emptyHost = null!;
    List<DelayEventParam> records = null!;

    [GlobalSetup]
    public void Setup()
    {
        emptyHost = new HeadlessHost();
        emptyHost.Step();
        helperHost = new HeadlessHost(); // the current loop from here on
        records = new List<DelayEventParam>(Count);
        for (int i = 0; i < Count; i++)
        {
            records.Add(new DelayEventParam(1e30f, _ => { }));
            TimeHelper.Instance.DelayEvent(1e30f, _ => { }, false, 1);
        }
        helperHost.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        helperHost.Dispose();
        emptyHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        float now = helperHost.Loop.Time.Time;
        for (int i = 0; i < records.Count; i++) records[i].Run(now);
    }

    [Benchmark]
    public void TimeHelperFrame() => helperHost.Step(1f / 60f);

    [Benchmark]
    public void EmptyFrame() => emptyHost.Loop.Step(1f / 60f);
}
