/*
 * Checks that WAV bytes decode to 16-bit samples and that unusable audio fails with one exception
 * type. Wav builds a header around raw data with a freely chosen format, bit depth and channel
 * count, so it serves both the good and the damaged cases. The theories open clips through
 * AudioDecoding, while the looping and length tests use WavDecoder directly.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public class AudioDecoderTests
{
    /// <summary>
    /// Nothing is validated here: 12 bits or zero channels go into the header as given, which the
    /// damaged cases depend on.
    /// </summary>
    static byte[] Wav(int format, int bits, int channels, byte[] data)
    {
        var f = new byte[44 + data.Length];
        var d = f.AsSpan();
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out its own 8-byte prefix: 44 + data − 8 = 36 + data.
        BinaryPrimitives.WriteUInt32LittleEndian(d[4..], (uint)(36 + data.Length));
        "WAVEfmt "u8.CopyTo(d[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(d[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(d[20..], (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(d[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(d[24..], 8000);
        BinaryPrimitives.WriteUInt32LittleEndian(d[28..], (uint)(8000 * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(d[32..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(d[34..], (ushort)bits);
        "data"u8.CopyTo(d[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(d[40..], (uint)data.Length);
        data.CopyTo(d[44..]);
        return f;
    }

    /// <summary>
    /// Expected values show the conversion. Unsigned 8-bit is centred on 128 and scaled by 256, so
    /// 255 gives 127 × 256 = 32512. 24-bit keeps the upper two bytes, so 00 34 12 gives 0x1234.
    /// Float scales by 32768 and clamps, so 0.5 gives 16384 and −2 gives −32768.
    /// </summary>
    public static TheoryData<string, byte[], short[]> Formats => new()
    {
        { "8-bit", Wav(1, 8, 1, new byte[] { 0, 128, 255 }), new short[] { -32768, 0, 32512 } },
        { "16-bit stereo", WavWriter.Write(new short[] { 1, -2, 300, -400 }, 2, 8000), new short[] { 1, -2, 300, -400 } },
        { "24-bit", Wav(1, 24, 1, new byte[] { 0x00, 0x34, 0x12, 0x00, 0x00, 0x80 }), new short[] { 0x1234, -32768 } },
        { "float", Wav(3, 32, 1, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-2f)]), new short[] { 16384, -32768 } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_samples_read_as_16_bit(string kind, byte[] file, short[] expected)
    {
        using var wav = AudioDecoding.Open(new AudioClip(kind, file));
        // Four spare slots let a decoder that returns too much be noticed. Read counts frames, so
        // the stereo case returns 2 for its 4 samples.
        var got = new short[expected.Length + 4];
        int frames = wav.Read(got);
        Assert.Equal(expected, got[..(frames * wav.Channels)]);
        Assert.Equal(0, wav.Read(got));
    }

    [Fact]
    public void Reading_looped_fills_the_block_from_the_front_again()
    {
        using var wav = new WavDecoder(WavWriter.Write(new short[] { 1, 2, 3 }, 1, 8000));
        var block = new short[7];
        Assert.Equal(7, wav.ReadLooping(block, loop: true));
        Assert.Equal(new short[] { 1, 2, 3, 1, 2, 3, 1 }, block);
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "no header", "RIFF...."u8.ToArray() },
        { "no format chunk", "RIFF\0\0\0\0WAVEdata\x04\0\0\0abcd"u8.ToArray() },
        { "compressed samples", Wav(2, 4, 1, new byte[4]) },
        { "no channels", Wav(1, 16, 0, new byte[4]) },
        { "odd sample size", Wav(1, 12, 1, new byte[4]) },
        { "truncated Ogg", "OggS\0\x02\0\0\0\0\0\0\0\0"u8.ToArray() },
        { "Ogg without Vorbis", [.. "OggS"u8, .. new byte[60]] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_clips_fail_with_the_audio_format_error(string kind, byte[] file)
    {
        var clip = new AudioClip(kind, file);
        // The clip is built outside the assertion, so its constructor has to accept damaged bytes;
        // the error must come from Open.
        var e = Assert.Throws<AudioFormatException>(() => AudioDecoding.Open(clip).Dispose());
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_reads_only_what_is_there()
    {
        var file = WavWriter.Write(new short[] { 5, 6, 7, 8 }, 1, 8000);
        // Offset 40 holds the data length. Only 8 bytes follow it, which is 4 mono frames of 2
        // bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), uint.MaxValue);
        using var wav = new WavDecoder(file);
        Assert.Equal(4, wav.Frames);
    }

    [Fact]
    public void Looping_a_clip_without_samples_returns_instead_of_spinning()
    {
        using var wav = new WavDecoder(WavWriter.Write(Array.Empty<short>(), 1, 8000));
        // Starting over yields no frames here, so the loop has to give up and report 0 instead of
        // trying to fill the block.
        Assert.Equal(0, wav.ReadLooping(new short[16], loop: true));
    }
}
