/*
 * Builds the whole file in one array: a fixed 44-byte header, then the samples in little-endian
 * order, a layout that WavDecoder reads back. An empty span gives a header alone.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes interleaved 16-bit samples as a RIFF/WAVE file (integer PCM).</summary>
public static class WavWriter
{
    public static byte[] Write(ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        if (channels < 1 || interleaved.Length % channels != 0) throw new ArgumentException($"{interleaved.Length} samples do not split into {channels} channels");
        int dataBytes = interleaved.Length * 2;
        var file = new byte[44 + dataBytes];
        var d = file.AsSpan();
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out the first 8 bytes, hence 36 of the 44 header bytes plus the
        // data.
        BinaryPrimitives.WriteUInt32LittleEndian(d[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(d[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(d[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(d[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(d[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(d[24..], (uint)sampleRate);
        // Bytes per second, 176400 for 44100 Hz stereo; AudioHeader divides the data size by it to
        // get a clip's length.
        BinaryPrimitives.WriteUInt32LittleEndian(d[28..], (uint)(sampleRate * channels * 2));
        // Bytes in one frame, 4 for stereo.
        BinaryPrimitives.WriteUInt16LittleEndian(d[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(d[34..], 16);
        "data"u8.CopyTo(d[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(d[40..], (uint)dataBytes);
        for (int i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(d[(44 + i * 2)..], interleaved[i]);
        return file;
    }
}
