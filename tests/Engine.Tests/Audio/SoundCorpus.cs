using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Audio;

/// <summary>
/// The sound corpus in tests/corpus/sounds (made by tests/corpus/sounds.sh): short WAV and Ogg Vorbis
/// files, each beside NAME.s16, what the reference tool decodes it to.
/// </summary>
static class SoundCorpus
{
    static readonly string Folder = Path.GetFullPath(Path.Combine(SourceDir(), "..", "..", "corpus", "sounds"));

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(Folder, name));

    public static AudioClip Clip(string name) => new(name, Bytes(name));

    /// <summary>The reference decode: interleaved 16-bit samples, stored little-endian.</summary>
    public static short[] Reference(string name)
    {
        var raw = Bytes(Path.ChangeExtension(name, ".s16"));
        var samples = new short[raw.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(raw.AsSpan(i * 2));
        return samples;
    }

    /// <summary>Every sample from where the source is to its end.</summary>
    public static short[] ReadToEnd(PcmSource pcm)
    {
        var all = new List<short>();
        var block = new short[1000 * pcm.Channels];
        int frames;
        while ((frames = pcm.Read(block)) > 0) all.AddRange(block.AsSpan(0, frames * pcm.Channels));
        return all.ToArray();
    }

    /// <summary>The same number of samples, none more than one 16-bit step from the reference.</summary>
    public static void AssertMatches(ReadOnlySpan<short> reference, ReadOnlySpan<short> decoded, int channels, string what)
    {
        Assert.True(reference.Length == decoded.Length, $"{what}: {decoded.Length / channels} frames decoded, the reference has {reference.Length / channels}");
        for (int i = 0; i < reference.Length; i++)
        {
            if (Math.Abs(reference[i] - decoded[i]) <= 1) continue;
            Assert.Fail($"{what}: frame {i / channels}, channel {i % channels}: {decoded[i]}, the reference has {reference[i]}");
        }
    }

    static string SourceDir([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
