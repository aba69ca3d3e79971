/*
 * Checks what an AudioClip tells about its format, channels, rate and length from bytes alone,
 * without playing it. The inputs are small headers built by Wav and Page, corpus files, one of
 * those with a damaged byte, and bytes that are no sound. One theory runs them all from the Cases
 * table, so a new header case needs only a row there.
 */
using System.Buffers.Binary;
using Engine.Tests.Audio;

namespace Engine.Tests.Bundles;

public class AudioHeaderTests
{
    /// <summary>
    /// Builds a 44-byte PCM header with silence after it. dataBytes is the size the header claims
    /// and present is what really follows, so a smaller present makes a truncated file.
    /// </summary>
    static byte[] Wav(int rate, int channels, int dataBytes, int present)
    {
        var d = new byte[44 + present];
        "RIFF"u8.CopyTo(d);
        "WAVE"u8.CopyTo(d.AsSpan(8));
        "fmt "u8.CopyTo(d.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), rate);
        // Bytes per second at two bytes a sample: 22050 x 2 channels x 2 = 88200, so 88200 data
        // bytes last 1 s.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), rate * channels * 2);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), dataBytes);
        return d;
    }

    /// <summary>
    /// One Ogg page with a single segment. The packet must be shorter than 255 bytes, since its
    /// length goes into one byte and 255 would mean that it continues.
    /// </summary>
    static byte[] Page(long granule, byte[] packet)
    {
        var p = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(p);
        BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
        p[26] = 1;
        p[27] = (byte)packet.Length;
        packet.CopyTo(p, 28);
        return p;
    }

    /// <summary>A corpus file with one byte changed, so its page's checksum fails.</summary>
    static byte[] Damaged(string name, int at)
    {
        var bytes = SoundCorpus.Bytes(name);
        // XOR with a non-zero mask is sure to change the byte, whatever it held.
        bytes[at] ^= 0x20;
        return bytes;
    }

    /// <summary>
    /// The truncated WAV claims 16000 bytes, or 1 s, but has 4000, or 0.25 s. The page without an
    /// identification packet is still known as Ogg by its first bytes, yet has no rate, so its
    /// granule of 100 gives no length.
    /// </summary>
    public static TheoryData<string, byte[], AudioFormat, int, int, float> Cases => new()
    {
        { "wav", Wav(22050, 2, 88200, 88200), AudioFormat.Wav, 2, 22050, 1f },
        { "truncated wav counts what it has", Wav(8000, 1, 16000, 4000), AudioFormat.Wav, 1, 8000, 0.25f },
        { "ogg", SoundCorpus.Bytes("ogg-stereo-q6-22050.ogg"), AudioFormat.OggVorbis, 2, 22050, 5292 / 22050f },
        { "truncated ogg counts its whole pages", SoundCorpus.Bytes("ogg-truncated-mono-22050.ogg"), AudioFormat.OggVorbis, 1, 22050, 14720 / 22050f },
        { "ogg whose only page of sound is damaged", Damaged("ogg-mono-q0-22050.ogg", 4000), AudioFormat.OggVorbis, 1, 22050, 0f },
        { "ogg without its identification packet", Page(100, new byte[10]), AudioFormat.OggVorbis, 0, 0, 0f },
        { "neither", "ID3 and more"u8.ToArray(), AudioFormat.Unknown, 0, 0, 0f },
        { "empty", Array.Empty<byte>(), AudioFormat.Unknown, 0, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Clips_tell_format_channels_rate_and_length_from_their_header(string label, byte[] bytes, AudioFormat format, int channels, int rate, float seconds)
    {
        var clip = new AudioClip(label, bytes);
        Assert.Equal((format, channels, rate), (clip.Format, clip.Channels, clip.Frequency));
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Same(bytes, clip.Bytes);
    }
}
