using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One headless frame whose immediate-mode pass draws a window holding 20 rows of a label and two
/// buttons in horizontal groups (60 controls, every call reaching the GUI's state), beside the same
/// frame with the pass empty. Text is not drawn (no rasteriser), so the figure is the GUI's own work.
/// </summary>
[MemoryDiagnoser]
public class GuiBench
{
    const int Rows = 20;
    HeadlessHost host = null!;
    Panel panel = null!;

    sealed class Panel : Component
    {
        public bool Draw;
        Rect window = new(20, 20, 400, 680);

        protected override void OnGui()
        {
            if (Draw) window = Gui.Window(1, window, Content, "Bench");
        }

        static void Content(int id)
        {
            for (int i = 0; i < Rows; i++)
            {
                Gui.BeginHorizontal();
                Gui.Label("row");
                Gui.Button("a");
                Gui.Button("b");
                Gui.EndHorizontal();
            }
        }
    }

    [GlobalSetup(Target = nameof(EmptyPass))]
    public void SetupEmpty() => Setup(false);

    [GlobalSetup(Target = nameof(WindowPass))]
    public void SetupWindow() => Setup(true);

    void Setup(bool draw)
    {
        host = new HeadlessHost();
        panel = new SceneObject("panel").AddComponent<Panel>();
        panel.Draw = draw;
        host.Loop.Input.MovePointer(new System.Numerics.Vector2(100, 100));
        for (int i = 0; i < 3; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyPass() => host.Step(1f / 60f);

    [Benchmark]
    public void WindowPass() => host.Step(1f / 60f);
}
