/*
 * Walks the file's chunks once in the constructor, then converts samples straight from the
 * caller's memory. The data chunk is kept as a slice, not a copy, so changing those bytes later
 * changes what is read. Read turns the current position into a byte offset and passes each sample
 * to Sample, which reduces it to 16 bits. After construction only position changes, moved by Read
 * and Seek. FloatToShort also serves OggDecoder.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads the samples of a RIFF/WAVE file in place: integer PCM of 8, 16, 24 or 32 bits and 32-bit
/// float, plain or in the extensible header, 1 to 8 channels. A data chunk longer than the file
/// counts only the bytes present. Errors: <see cref="AudioFormatException"/>; it allocates nothing
/// beyond itself, whatever the header says.
/// </summary>
public sealed class WavDecoder : PcmSource
{
    const int MaxChannels = 8, MaxRate = 384_000;
    readonly ReadOnlyMemory<byte> data;
    readonly int channels, rate, bytesPerSample;
    readonly bool isFloat;
    long position;

    public WavDecoder(ReadOnlyMemory<byte> file)
    {
        var d = file.Span;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d[8..12].SequenceEqual("WAVE"u8))
            throw new AudioFormatException("not a WAV file (no RIFF/WAVE header)");
        int format = 0, bits = 0;
        bool haveFormat = false;
        long pos = 12;
        // A chunk header takes 8 bytes, and fewer left over end the walk. The position is a long
        // because a declared size near 4 GB would overflow an int; as a long it just passes the
        // end.
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice((int)pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d[((int)pos + 4)..]);
            int body = (int)pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length) throw new AudioFormatException("WAV format chunk truncated");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 2)..]);
                // Capping keeps a huge rate from turning negative in the cast; the range check
                // below then refuses it.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(d[(body + 4)..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 14)..]);
                // the extensible header names the real format in the first two bytes of its sub-format
                if (format == 0xFFFE && size >= 40 && body + 26 <= d.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 24)..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new AudioFormatException("WAV data chunk before its format chunk");
                // A declared size of 1000 with 600 bytes left gives 600.
                long present = Math.Min(size, d.Length - body);
                data = file.Slice(body, (int)present);
                break;
            }
            // Chunks are padded to even length: a body at 20 with size 5 puts the next header at
            // 26.
            pos = body + (long)size + (size & 1);
        }
        if (!haveFormat) throw new AudioFormatException("WAV file without a format chunk");
        if (format is not (1 or 3)) throw new AudioFormatException($"WAV sample format {format} is not PCM or float");
        isFloat = format == 3;
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw new AudioFormatException($"WAV with {bits}-bit {(isFloat ? "float" : "integer")} samples");
        // Together with the bit check above, this keeps the frame size used as a divisor in Frames
        // above zero.
        if (channels is < 1 or > MaxChannels) throw new AudioFormatException($"WAV with {channels} channels (1 to {MaxChannels})");
        if (rate is < 1 or > MaxRate) throw new AudioFormatException($"WAV sample rate {rate} (1 to {MaxRate})");
        bytesPerSample = bits / 8;
    }

    public override int Channels => channels;
    public override int SampleRate => rate;
    /// <summary>
    /// Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo make 2 frames.
    /// </summary>
    public override long Frames => data.Length / (bytesPerSample * channels);
    public override long Position => position;

    public override int Read(Span<short> interleaved)
    {
        int frameBytes = bytesPerSample * channels;
        int frames = (int)Math.Min(interleaved.Length / channels, Frames - position);
        var src = data.Span.Slice((int)(position * frameBytes), frames * frameBytes);
        for (int i = 0, n = frames * channels; i < n; i++) interleaved[i] = Sample(src.Slice(i * bytesPerSample, bytesPerSample));
        position += frames;
        return frames;
    }

    /// <summary>
    /// Keeps the top 16 bits of each sample. 8-bit samples are unsigned around 128, so 0 becomes
    /// -32768 and 255 becomes 32512; 24-bit ones lose their lowest byte, and the cast restores the
    /// sign.
    /// </summary>
    short Sample(ReadOnlySpan<byte> s)
    {
        if (isFloat) return FloatToShort(BinaryPrimitives.ReadSingleLittleEndian(s));
        return bytesPerSample switch
        {
            1 => (short)((s[0] - 128) << 8),
            2 => BinaryPrimitives.ReadInt16LittleEndian(s),
            3 => (short)(s[1] | (s[2] << 8)),
            _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
        };
    }

    /// <summary>
    /// Scales 1.0 to 32767 and -1.0 to -32767; louder values such as 2.0 are clamped instead of
    /// wrapping round. NaN becomes silence.
    /// </summary>
    internal static short FloatToShort(float f) =>
        float.IsNaN(f) ? (short)0 : (short)Math.Clamp((int)MathF.Round(f * 32767f), -32768, 32767);

    /// <summary>
    /// Stopping at Frames keeps the remaining count in Read from going negative.
    /// </summary>
    public override void Seek(long frame) => position = Math.Clamp(frame, 0, Frames);
}
