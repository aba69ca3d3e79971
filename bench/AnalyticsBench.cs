using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// The cost of one analytics event on the desktop: the whole event (its properties gathered, the line
/// written and appended to the record) beside appending a line of the same length alone.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBench
{
    HeadlessHost host = null!;
    string dir = null!, line = null!;
    AlyDict recharge = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "analytics-bench-" + Guid.NewGuid().ToString("N"));
        ClientState.Reset();
        host = new HeadlessHost(dir + "/packaged", dir + "/writable");
        AnalyticsTools.CanUse = true;
        AnalyticsTools.Instance.Init();
        AnalyticsTools.Instance.Track("sample");
        line = File.ReadAllLines(AnalyticsTools.RecordPath)[^1];
        recharge = new AlyDict("recharge");
        recharge.Add("product_id", "gem_60");
        recharge.Add("gems", 60);
        recharge.Add("order_id", "desktop-0123456789ab");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ClientState.Reset();
        Directory.Delete(dir, true);
    }

    [Benchmark(Baseline = true)]
    public void AppendLineAlone() => LineFile.Append(AnalyticsTools.RecordPath, line);

    [Benchmark]
    public void TrackByName() => AnalyticsTools.Instance.Track("init_success_bugly");

    [Benchmark]
    public void TrackWithProperties() => AnalyticsTools.Instance.Track(recharge);
}
