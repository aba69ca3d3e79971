using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// What the image decoder costs on the files the game reads at start: the splash background (a
/// 1280x720 palette PNG), the boot emblem (256x256 RGBA) and, from the corpus, a progressive JPEG.
/// </summary>
[MemoryDiagnoser]
public class ImageDecodeBench
{
    byte[] background = [], emblem = [], jpeg = [];

    [GlobalSetup]
    public void Setup()
    {
        var root = RepoRoot();
        background = File.ReadAllBytes(Path.Combine(root, "content/sample/files/splash/bg.png"));
        emblem = File.ReadAllBytes(Path.Combine(root, "content/sample/art/boot_emblem.png"));
        jpeg = File.ReadAllBytes(Path.Combine(root, "tests/corpus/images/420-progressive.jpg"));
    }

    [Benchmark]
    public Texture SplashBackground() => ImageDecoder.Decode(background);

    [Benchmark]
    public Texture BootEmblem() => ImageDecoder.Decode(emblem);

    [Benchmark]
    public Texture ProgressiveJpeg() => ImageDecoder.Decode(jpeg);

    static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, ".."));
}
