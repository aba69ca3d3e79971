using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The layout check on a screen's worth of widgets (the 500 of <see cref="UiBench"/>: 100 list rows
/// with a button, a label, an icon and a bar, and a grid of 100 images), headless: a whole engine
/// frame in which nothing changed and one in which a label changed, without the check (the baseline)
/// and with it, so the cost of leaving it on in development builds reads off the same run.
/// </summary>
[MemoryDiagnoser]
public class LayoutCheckBench
{
    HeadlessHost host = null!;
    UIText changing = null!;
    int frame;

    [Params(false, true)]
    public bool Checked { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Graphics.Rasterizer = new BoxGlyphs();
        changing = UiBench.BuildWindow();
        if (Checked) UILayoutCheck.Install(host.Loop);
        for (int i = 0; i < 3; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutChange() => host.Step(1f / 60f);

    [Benchmark]
    public void FrameWithTextChange()
    {
        changing.Text = (frame++ & 1) == 0 ? "Hero number 0" : "Hero number 0!";
        host.Step(1f / 60f);
    }
}
