using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One headless frame of a scene with 1,000 objects that each have a per-frame component, beside
/// a plain loop that does the same work on 1,000 plain objects; with <see cref="Idle"/> more objects
/// whose components have no per-frame moment (the frame's cost per idle component is the difference
/// between the two frames over their number).
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    const int Count = 1000;
    HeadlessHost host = null!;
    Mover[] plain = null!;

    [Params(0, 10_000)]
    public int Idle { get; set; }

    /// <summary>The per-frame work: a little arithmetic on the object's own state.</summary>
    sealed class Mover
    {
        float x, v = 1f;
        public void Tick(float dt) { v = v * 0.999f + 0.01f; x += v * dt; }
    }

    sealed class MoverComponent : Component
    {
        readonly Mover mover = new();
        protected override void OnFrame() => mover.Tick(SceneObject.Loop.Time.DeltaTime);
    }

    /// <summary>A component with state and no per-frame moment, like most of a scene's drawables.</summary>
    sealed class IdleComponent : Component
    {
        public int Value;
        protected override void OnCreate() => Value = 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Count; i++) new SceneObject("o" + i).AddComponent<MoverComponent>();
        for (int i = 0; i < Idle; i++) new SceneObject("idle" + i).AddComponent<IdleComponent>();
        host.Step();
        plain = new Mover[Count];
        for (int i = 0; i < Count; i++) plain[i] = new Mover();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        for (int i = 0; i < plain.Length; i++) plain[i].Tick(1f / 60f);
    }

    [Benchmark]
    public void EngineFrame() => host.Step(1f / 60f);

    /// <summary>A pass no component of the scene has work in (none draws an immediate-mode GUI).</summary>
    [Benchmark]
    public void PassWithNothingToDo() => host.Loop.RunGuiPass();
}
