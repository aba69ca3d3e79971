using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound taken from a bundle: its encoded bytes (WAV or Ogg Vorbis), and what its header tells —
/// channels, sample rate and length in seconds. A file whose header cannot be read keeps its bytes
/// with a length of 0; playing it is the audio player's business.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        var info = AudioHeader.Read(bytes);
        Format = info.Format;
        Channels = info.Channels;
        Frequency = info.Frequency;
        Length = info.Length;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public AudioFormat Format { get; }
    public int Channels { get; }
    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }
    /// <summary>Length in seconds, 0 when the header does not tell.</summary>
    public float Length { get; }

    public override string ToString() => $"AudioClip '{Name}' {Format} {Length:0.###}s";
}

public enum AudioFormat { Unknown, Wav, OggVorbis }

/// <summary>
/// Reads channels, rate and length from a WAV (RIFF) or Ogg Vorbis header; the length is what the
/// file holds, not what its header claims (a truncated file counts the samples it still has).
/// </summary>
public static class AudioHeader
{
    public readonly record struct Info(AudioFormat Format, int Channels, int Frequency, float Length);

    public static Info Read(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d[8..12].SequenceEqual("WAVE"u8)) return Wav(d);
        if (d.Length >= 4 && d[..4].SequenceEqual("OggS"u8)) return Ogg(d);
        return default;
    }

    static Info Wav(ReadOnlySpan<byte> d)
    {
        int channels = 0, rate = 0, byteRate = 0;
        long pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice((int)pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d[((int)pos + 4)..]);
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= d.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[((int)body + 2)..]);
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(d[((int)body + 4)..]));
                byteRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(d[((int)body + 8)..]));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // a truncated file counts only the bytes it has
                long present = Math.Min(size, d.Length - body);
                float length = byteRate > 0 ? (float)((double)present / byteRate) : 0f;
                return new Info(AudioFormat.Wav, channels, rate, length);
            }
            pos = body + size + (size & 1);
        }
        return new Info(AudioFormat.Wav, channels, rate, 0f);
    }

    static Info Ogg(ReadOnlySpan<byte> d)
    {
        // first page: 27-byte header, segment table, then the identification packet "\x01vorbis"
        if (d.Length < 27) return new Info(AudioFormat.OggVorbis, 0, 0, 0f);
        int packet = 27 + d[26];
        if (packet + 16 > d.Length || d[packet] != 1 || !d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            return new Info(AudioFormat.OggVorbis, 0, 0, 0f);
        int channels = d[packet + 11];
        int rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(d[(packet + 12)..]));
        // the granule position of the last whole page is the number of samples per channel decoded by its end;
        // a page cut short or damaged gives none
        long granule = OggPages.LastGranule(d);
        float length = rate > 0 && granule > 0 ? (float)((double)granule / rate) : 0f;
        return new Info(AudioFormat.OggVorbis, channels, rate, length);
    }
}
