/*
 * Decodes the corpus files and compares the result with the stored reference samples, allowing one
 * 16-bit step of difference. SoundCorpus supplies the bytes, the reference and the comparison,
 * while the tables here list file names with what is expected of them. Whole files go through
 * AudioDecoding.Open, seeks go straight to OggDecoder, and one test drives the NVorbis reader
 * itself.
 */
using NVorbis;

namespace Engine.Tests.Audio;

/// <summary>The decoders against the reference decoders on the sound corpus: samples, lengths, seeks and refusals.</summary>
public class SoundCorpusTests
{
    /// <summary>
    /// File name, channels and sample rate. The frame count is not listed, as it comes from the
    /// length of the reference.
    /// </summary>
    public static TheoryData<string, int, int> Decoded => new()
    {
        { "wav-u8-mono-11025.wav", 1, 11025 },
        { "wav-s16-stereo-22050.wav", 2, 22050 },
        { "wav-s24-mono-44100.wav", 1, 44100 },
        { "wav-s32-mono-22050.wav", 1, 22050 },
        { "wav-f32-stereo-44100.wav", 2, 44100 },
        { "wav-s16-6ch-22050.wav", 6, 22050 },
        { "ogg-mono-q0-22050.ogg", 1, 22050 },
        { "ogg-mono-q6-44100.ogg", 1, 44100 },
        { "ogg-stereo-q0-44100.ogg", 2, 44100 },
        { "ogg-stereo-q6-22050.ogg", 2, 22050 },
        { "ogg-truncated-mono-22050.ogg", 1, 22050 },
    };

    [Theory]
    [MemberData(nameof(Decoded))]
    public void A_file_decodes_to_the_reference_decoders_samples_and_its_clip_lasts_as_long(string name, int channels, int rate)
    {
        var clip = SoundCorpus.Clip(name);
        var reference = SoundCorpus.Reference(name);
        long frames = reference.Length / channels;
        using var pcm = AudioDecoding.Open(clip);
        Assert.Equal((channels, rate, frames), (pcm.Channels, pcm.SampleRate, pcm.Frames));
        // Length is in seconds, so it is turned back into frames; less than half a frame off means
        // it rounds to the exact count.
        Assert.True(Math.Abs(clip.Length * rate - frames) < 0.5, $"the clip says {clip.Length} s, {clip.Length * rate:0.#} frames; {frames} decode");
        SoundCorpus.AssertMatches(reference, SoundCorpus.ReadToEnd(pcm), channels, name);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "wav-ulaw-mono-8000.wav", "WAV sample format 7" },
        { "wav-f64-mono-8000.wav", "64-bit float" },
        { "ogg-6ch-44100.ogg", "6-channel Ogg Vorbis" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_the_decoders_refuse_fails_with_a_message_naming_it_and_what_it_holds(string name, string reason)
    {
        // The refusal has to come from Open itself, before any sample is read. Dispose is reached
        // only if Open wrongly succeeds.
        var e = Assert.Throws<AudioFormatException>(() => AudioDecoding.Open(SoundCorpus.Clip(name)).Dispose());
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Why Ogg Vorbis beyond stereo is refused: the decoder package's own output for the encoder's
    /// 5.1 layout is nothing like the reference decode in any channel. When a new version of the
    /// package gets this right, this fails, and the refusal in OggDecoder can go.
    /// </summary>
    [Fact]
    public void The_decoder_package_turns_six_channel_Ogg_into_noise()
    {
        const string name = "ogg-6ch-44100.ogg";
        var reference = SoundCorpus.Reference(name);
        using var reader = new VorbisReader(new MemoryStream(SoundCorpus.Bytes(name)), true);
        var decoded = new float[reference.Length];
        // ReadSamples may give fewer values than asked for, so it is called until the buffer is
        // full or it returns 0. The count is in single values, not frames.
        int filled = 0, n;
        while (filled < decoded.Length && (n = reader.ReadSamples(decoded.AsSpan(filled))) > 0) filled += n;
        Assert.Equal(6, reader.Channels);
        // Largest error per channel in 16-bit steps; samples are interleaved, so i % 6 is the
        // channel. Each must be over 8000, about a quarter of full scale, so one channel decoded
        // well is enough to fail this.
        var worst = new int[6];
        for (int i = 0; i < filled; i++)
            worst[i % 6] = Math.Max(worst[i % 6], Math.Abs((int)MathF.Round(decoded[i] * 32767f) - reference[i]));
        Assert.All(worst, w => Assert.True(w > 8000, $"a channel within {w} of the reference: {string.Join(", ", worst)}"));
    }

    /// <summary>
    /// Only files of one or two channels, as OggDecoder refuses more.
    /// </summary>
    public static TheoryData<string> Streams => new()
    {
        "ogg-mono-q0-22050.ogg", "ogg-mono-q6-44100.ogg", "ogg-stereo-q0-44100.ogg", "ogg-stereo-q6-22050.ogg", "ogg-truncated-mono-22050.ogg",
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_streamed_Ogg_lands_on_the_frame_asked_for_near_its_start_in_the_middle_and_near_its_end(string name)
    {
        var reference = SoundCorpus.Reference(name);
        using var ogg = new OggDecoder(SoundCorpus.Bytes(name));
        int channels = ogg.Channels;
        long frames = ogg.Frames;
        Assert.Equal(reference.Length / channels, frames);
        var block = new short[300 * channels];
        // forwards and backwards, each from where the last left off
        foreach (long at in new[] { 400, frames / 2, frames - 40, 1, 130, 0, frames })
        {
            ogg.Seek(at);
            Assert.Equal(at, ogg.Position);
            int got = ogg.ReadLooping(block, loop: false);
            Assert.Equal(Math.Min(300, frames - at), got);
            // Samples are interleaved, so a frame number times the channels is its index in the
            // reference.
            var expected = reference.AsSpan((int)(at * channels), got * channels);
            SoundCorpus.AssertMatches(expected, block.AsSpan(0, got * channels), channels, $"{name} after a seek to frame {at}");
        }
    }
}
