using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// A frame of the sample swordsman rig: every hero advances its animation state, poses its skeleton
/// and builds its triangles into the draw list (HeadlessHost.Step, render included), beside a frame of
/// static sprites making the same number of quads (one per two triangles the heroes draw). 10, 100
/// and 1,000 of each show how the cost grows; the memory column shows what a warm frame allocates.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    static readonly Lazy<SkeletonDataAsset> swordsman = new(Swordsman);
    HeadlessHost host = null!;

    [Params(10, 100, 1000)]
    public int Count;


    static SkeletonDataAsset Swordsman()
    {
        var content = Path.Combine(RepoRoot(), "content", "sample");
        var built = ContentBuilder.BundleBuild.Run(content, new Engine.Desktop.RaylibImageCodec());
        Graphics.Images = new Engine.Desktop.RaylibImageCodec();
        var bundle = Bundle.Open(built.Raw["res/spine/hero/swordsman/swordsman_skeletondata.res"], "swordsman");
        return bundle.LoadAsset<SkeletonDataAsset>("swordsman") ?? throw new InvalidDataException("no swordsman in its bundle");
    }

    static Vector3 Place(int i) => new(i % 40 * 0.4f - 8, i / 40 % 25 * 0.4f - 5, 0);

    [GlobalSetup(Target = nameof(Heroes))]
    public void SetupHeroes()
    {
        host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        var asset = swordsman.Value;
        var names = new[] { "idle", "move", "atk", "skill" };
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("hero" + i);
            o.Node.LocalPosition = Place(i);
            o.Node.LocalScale = new Vector3(i % 2 == 0 ? 1 : -1, 1, 1);
            var r = o.AddComponent<SkeletonRenderer>();
            r.SkeletonDataAsset = asset;
            r.Initialize(overwrite: true);
            r.AnimationState!.SetAnimation(0, names[i % names.Length], true).TrackTime = i * 0.013f;
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(Sprites))]
    public void SetupSprites()
    {
        host = new HeadlessHost();
        SpriteField.Add(Count * SwordsmanQuads());
        Warm();
    }

    /// <summary>Quads the swordsman's setup pose draws: its region attachments, and half its mesh triangles.</summary>
    static int SwordsmanQuads()
    {
        var skeleton = new Skeleton(swordsman.Value.Data);
        skeleton.SetSkin(Skin.DefaultName);
        return skeleton.DrawOrder.Sum(s => s.Attachment is { } a ? a.Triangles.Length / 6 : 0);
    }

    void Warm()
    {
        for (int i = 0; i < 120; i++) host.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void Sprites() => host.Step(1 / 60f);

    [Benchmark]
    public void Heroes() => host.Step(1 / 60f);

    static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, ".."));
}
