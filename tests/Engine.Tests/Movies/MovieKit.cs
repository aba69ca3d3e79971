using System.Diagnostics;

namespace Engine.Tests.Movies;

/// <summary>Small movies whose frame i is one colour that names it, and a way to wait for the worker in frames.</summary>
static class MovieKit
{
    public const int Width = 8, Height = 6;

    public static Color ColorOf(int frame) => Color.FromBytes((byte)(10 + frame * 20), 100, 200, 128);

    public static byte[] Frame(int frame)
    {
        var c = ColorOf(frame);
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = c.R8; rgba[i + 1] = c.G8; rgba[i + 2] = c.B8; rgba[i + 3] = c.A8; }
        return rgba;
    }

    /// <summary>A movie of the given frames at fps, with alpha, and a sound track when given.</summary>
    public static byte[] Movie(int frames, int fps = 10, byte[]? audio = null)
    {
        var w = new MovieWriter(Width, Height, fps) { HasAlpha = true, Audio = audio };
        for (int i = 0; i < frames; i++) w.AddFrame(Frame(i));
        return w.ToArray();
    }

    /// <summary>Where frame i's zlib stream starts in the file.</summary>
    static int FrameOffset(byte[] file, int frame) =>
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray(MovieFile.Read(file).FrameData(frame), out var segment) ? segment.Offset : -1;

    /// <summary>Scrambles the deflate data of frame i behind its zlib header: the inflater finds it invalid.</summary>
    public static void DamageDeflateData(byte[] file, int frame)
    {
        int at = FrameOffset(file, frame), length = MovieFile.Read(file).FrameData(frame).Length;
        for (int i = 2; i < length; i++) file[at + i] ^= 0x5A;
    }

    /// <summary>
    /// Gives frame i a zlib header that asks for a preset dictionary (a valid header, FDICT set): the
    /// inflater stops with an error of its own rather than an invalid-data one.
    /// </summary>
    public static void AskForAPresetDictionary(byte[] file, int frame)
    {
        int at = FrameOffset(file, frame);
        file[at] = 0x78;
        file[at + 1] = 0x20; // (0x78 * 256 + 0x20) % 31 == 0
    }

    /// <summary>
    /// Steps frames of no time until the condition holds: the worker decodes beside the loop, and a
    /// frame of no time moves nothing else on. Fails when it never holds.
    /// </summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the condition never held");
            host.Step(0f);
        }
    }
}
