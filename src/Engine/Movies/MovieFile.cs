using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Movies;

/// <summary>A movie file that cannot be read, or a frame of it that does not decode.</summary>
public sealed class MovieFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A movie container held in memory and read in place (docs/movie-format.md): header, frame index,
/// frames as zlib-compressed RGBA8 pixels, and an optional sound track (a WAV or Ogg file). Reading
/// checks the header and every index entry against the file before anything is decoded; the only
/// allocation a length field decides is one frame of width × height × 4 bytes, capped by
/// <see cref="MaxSide"/> and by what the frames' bytes can inflate to (<see cref="MaxInflation"/>), so a
/// small file cannot make a player allocate large frames. Errors: <see cref="MovieFormatException"/>.
/// </summary>
public sealed class MovieFile
{
    public static ReadOnlySpan<byte> Magic => "ETMV"u8;
    public const ushort Version = 1;
    public const int HeaderLength = 32, IndexEntryLength = 8;
    public const int MaxSide = 2048, MaxFrames = 100_000;
    public const float MaxFrameRate = 120f;
    /// <summary>The most bytes deflate can make of one: a frame stored in fewer than its size ÷ this cannot be whole.</summary>
    public const int MaxInflation = 1032;
    /// <summary>Flag bit: the frames' alpha channel is meant to be seen.</summary>
    public const ushort FlagAlpha = 1;

    readonly ReadOnlyMemory<byte> file;

    MovieFile(ReadOnlyMemory<byte> file) => this.file = file;

    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>Frames per second.</summary>
    public float FrameRate { get; private init; }
    public int FrameCount { get; private init; }
    public bool HasAlpha { get; private init; }
    /// <summary>The embedded sound file, empty when the movie is silent.</summary>
    public ReadOnlyMemory<byte> Audio { get; private init; }

    /// <summary>Length in seconds: frame count ÷ frame rate.</summary>
    public float Duration => FrameCount / FrameRate;
    /// <summary>Bytes of one decoded frame.</summary>
    public int FrameBytes => Width * Height * 4;

    /// <summary>Checks header and index; the bytes are kept, not copied, and must not change afterwards.</summary>
    public static MovieFile Read(ReadOnlyMemory<byte> file)
    {
        var d = file.Span;
        if (d.Length < HeaderLength) throw new MovieFormatException($"truncated: {d.Length} bytes, shorter than the {HeaderLength}-byte header");
        if (!d[..4].SequenceEqual(Magic)) throw new MovieFormatException("not a movie (bad magic)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(d[4..]);
        if (version != Version) throw new MovieFormatException($"unsupported version {version} (expected {Version})");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(d[6..]);
        if ((flags & ~FlagAlpha) != 0) throw new MovieFormatException($"unsupported flags 0x{flags:x4}");
        int width = BinaryPrimitives.ReadUInt16LittleEndian(d[8..]), height = BinaryPrimitives.ReadUInt16LittleEndian(d[10..]);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) throw new MovieFormatException($"frame size {width}x{height} outside 1..{MaxSide}");
        int rateNum = BinaryPrimitives.ReadUInt16LittleEndian(d[12..]), rateDen = BinaryPrimitives.ReadUInt16LittleEndian(d[14..]);
        if (rateNum == 0 || rateDen == 0 || (float)rateNum / rateDen > MaxFrameRate) throw new MovieFormatException($"frame rate {rateNum}/{rateDen} outside (0, {MaxFrameRate}]");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(d[16..]);
        if (count is 0 or > MaxFrames) throw new MovieFormatException($"frame count {count} outside 1..{MaxFrames}");
        long indexEnd = HeaderLength + (long)count * IndexEntryLength;
        if (indexEnd > d.Length) throw new MovieFormatException($"index of {count} frames runs past the end of the {d.Length}-byte file");
        uint audioOffset = BinaryPrimitives.ReadUInt32LittleEndian(d[20..]), audioLength = BinaryPrimitives.ReadUInt32LittleEndian(d[24..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(d[28..]) != 0) throw new MovieFormatException("reserved header field is not 0");
        long frameBytes = (long)width * height * 4;
        for (int i = 0; i < count; i++)
        {
            var (offset, length) = Entry(d, i);
            if (length == 0 || offset < indexEnd || offset + length > d.Length)
                throw new MovieFormatException($"frame {i} at {offset}+{length} lies outside the frame data (index ends at {indexEnd}, file at {d.Length})");
            if (length * MaxInflation < frameBytes)
                throw new MovieFormatException($"frame {i} has {length} bytes, too few to inflate to a {width}x{height} frame");
        }
        if (audioLength > 0 && (audioOffset < indexEnd || (long)audioOffset + audioLength > d.Length))
            throw new MovieFormatException($"sound track at {audioOffset}+{audioLength} lies outside the file");
        return new MovieFile(file)
        {
            Width = width,
            Height = height,
            FrameRate = (float)rateNum / rateDen,
            FrameCount = (int)count,
            HasAlpha = (flags & FlagAlpha) != 0,
            Audio = audioLength > 0 ? file.Slice((int)audioOffset, (int)audioLength) : ReadOnlyMemory<byte>.Empty,
        };
    }

    static (long Offset, long Length) Entry(ReadOnlySpan<byte> d, int i)
    {
        var e = d.Slice(HeaderLength + i * IndexEntryLength, IndexEntryLength);
        return (BinaryPrimitives.ReadUInt32LittleEndian(e), BinaryPrimitives.ReadUInt32LittleEndian(e[4..]));
    }

    /// <summary>The compressed bytes of a frame, in place.</summary>
    public ReadOnlyMemory<byte> FrameData(int index)
    {
        if ((uint)index >= (uint)FrameCount) throw new ArgumentOutOfRangeException(nameof(index));
        var (offset, length) = Entry(file.Span, index);
        return file.Slice((int)offset, (int)length);
    }

    /// <summary>Decodes a frame into exactly <see cref="FrameBytes"/> of RGBA, rows from the top.</summary>
    public void DecodeFrame(int index, Span<byte> rgba)
    {
        if (rgba.Length != FrameBytes) throw new ArgumentException($"a frame needs {FrameBytes} bytes, not {rgba.Length}", nameof(rgba));
        try
        {
            using var z = new ZLibStream(new ReadOnlyMemoryStream(FrameData(index)), CompressionMode.Decompress);
            int filled = 0;
            while (filled < rgba.Length)
            {
                int n = z.Read(rgba[filled..]);
                if (n == 0) throw new MovieFormatException($"frame {index} holds {filled} of its {rgba.Length} bytes");
                filled += n;
            }
            if (z.ReadByte() >= 0) throw new MovieFormatException($"frame {index} holds more than its {rgba.Length} bytes");
        }
        // over bytes in memory an I/O error is the inflater's own (its ZLibException), for one of a header asking for a preset dictionary
        catch (Exception e) when (e is InvalidDataException or IOException) { throw new MovieFormatException($"frame {index} does not decode: {e.Message}", e); }
    }
}
