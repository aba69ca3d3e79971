using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Movie frames of the opening's size, made once: a gradient that shifts from frame to frame.</summary>
static class MovieFrames
{
    public static byte[] Movie(int width, int height, int frames, int fps)
    {
        var w = new MovieWriter(width, height, fps);
        var rgba = new byte[width * height * 4];
        for (int f = 0; f < frames; f++)
        {
            for (int y = 0, i = 0; y < height; y++)
                for (int x = 0; x < width; x++, i += 4)
                {
                    rgba[i] = (byte)(x + f * 3); rgba[i + 1] = (byte)(y * 2 + f); rgba[i + 2] = (byte)((x ^ y) + f); rgba[i + 3] = 255;
                }
            w.AddFrame(rgba);
        }
        return w.ToArray();
    }

    /// <summary>
    /// The movie played over and over as one long movie: the index repeats, every repeat pointing at
    /// the same frame bytes (the container allows it), so a long movie costs no long encoding.
    /// </summary>
    public static byte[] Repeated(byte[] movie, int times)
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(movie.AsSpan(16));
        int oldIndexEnd = MovieFile.HeaderLength + count * MovieFile.IndexEntryLength;
        int shift = count * (times - 1) * MovieFile.IndexEntryLength;
        var file = new byte[movie.Length + shift];
        movie.AsSpan(0, MovieFile.HeaderLength).CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), count * times);
        for (int r = 0; r < times; r++)
            for (int i = 0; i < count; i++)
            {
                var from = movie.AsSpan(MovieFile.HeaderLength + i * MovieFile.IndexEntryLength);
                var to = file.AsSpan(MovieFile.HeaderLength + (r * count + i) * MovieFile.IndexEntryLength);
                BinaryPrimitives.WriteUInt32LittleEndian(to, BinaryPrimitives.ReadUInt32LittleEndian(from) + (uint)shift);
                BinaryPrimitives.WriteUInt32LittleEndian(to[4..], BinaryPrimitives.ReadUInt32LittleEndian(from[4..]));
            }
        movie.AsSpan(oldIndexEnd).CopyTo(file.AsSpan(oldIndexEnd + shift));
        return file;
    }

    /// <summary>Steps frames of no time until the condition holds (the worker decodes meanwhile).</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition)
    {
        while (!condition()) host.Step(0f);
    }
}

/// <summary>
/// Decoding a whole 320x180 movie of 120 frames: one by one with the frame codec on the calling
/// thread, beside the player taking every frame in turn from its ring as the worker decodes it
/// (each op plays the movie through once, stepping one movie frame per loop frame).
/// </summary>
[MemoryDiagnoser]
public class MovieDecodeBench
{
    const int Frames = 120, Fps = 60;
    MovieFile file = null!;
    byte[] rgba = null!;
    HeadlessHost host = null!;
    MoviePlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bytes = MovieFrames.Movie(320, 180, Frames, Fps);
        file = MovieFile.Read(bytes);
        rgba = new byte[file.FrameBytes];
        host = new HeadlessHost();
        player = new SceneObject("movie").AddComponent<MoviePlayer>();
        player.SetData(bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void CodecOneByOne()
    {
        for (int i = 0; i < Frames; i++) file.DecodeFrame(i, rgba);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayerRing()
    {
        player.Play();
        MovieFrames.StepUntil(host, () => player.Status == MovieStatus.Playing);
        for (int i = 1; i < Frames; i++)
        {
            host.Step(1f / Fps);
            int due = i;
            MovieFrames.StepUntil(host, () => player.FrameIndex >= due || player.Status != MovieStatus.Playing);
        }
        host.Step(1f / Fps);
        if (player.Status != MovieStatus.PlayEnd) throw new InvalidOperationException("the movie did not end with its last frame");
    }
}

/// <summary>
/// One loop frame while a 320x180 movie plays and shows a new frame every frame (on a world sprite
/// through the camera), beside the same loop frame with nothing playing. The difference is the
/// player's main-thread cost: taking the frame from the ring and marking the texture changed.
/// </summary>
[MemoryDiagnoser]
public class MovieFrameBench
{
    HeadlessHost host = null!;
    MoviePlayer player = null!;

    [Params(false, true)]
    public bool Playing;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        player = new SceneObject("movie").AddComponent<MoviePlayer>();
        player.ShowOn(player.SceneObject.AddComponent<SpriteRenderer>());
        // 20 minutes at 60 frames a second: the run never reaches the end
        player.SetData(MovieFrames.Repeated(MovieFrames.Movie(320, 180, 60, 60), 1200));
        if (!Playing) return;
        player.Play();
        MovieFrames.StepUntil(host, () => player.Status == MovieStatus.Playing);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void LoopFrame() => host.Step(1f / 60f);
}
