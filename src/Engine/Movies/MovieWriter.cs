/*
 * Builds a movie file in memory from raw frames. The constructor fixes frame size and rate,
 * AddFrame compresses each frame at once and keeps only the packed bytes, and ToArray lays out
 * header, index, frames and sound in that order. The limits come from MovieFile's constants, so
 * sizes, rates and frame counts refused here are those its Read refuses. ToArray changes no state,
 * so more frames may be added afterwards and the file built again.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Movies;

/// <summary>Writes the movie container read by <see cref="MovieFile"/>: frames of RGBA8 pixels, an optional sound file.</summary>
public sealed class MovieWriter
{
    /// <summary>
    /// Zlib-compressed frames in playing order; a frame's position here is its index in the file.
    /// </summary>
    readonly List<byte[]> frames = new();
    readonly int width, height, rateNum, rateDen;

    /// <summary>A movie of the given frame size at rateNum/rateDen frames per second.</summary>
    public MovieWriter(int width, int height, int rateNum, int rateDen = 1)
    {
        if (width is < 1 or > MovieFile.MaxSide || height is < 1 or > MovieFile.MaxSide) throw new ArgumentOutOfRangeException(nameof(width), $"frame size {width}x{height} outside 1..{MovieFile.MaxSide}");
        // The rate is divided as a float, so 241/2 counts as 120.5 and is refused, where integer
        // division would give 120 and pass.
        if (rateNum is < 1 or > ushort.MaxValue || rateDen is < 1 or > ushort.MaxValue || (float)rateNum / rateDen > MovieFile.MaxFrameRate)
            throw new ArgumentOutOfRangeException(nameof(rateNum), $"frame rate {rateNum}/{rateDen}");
        (this.width, this.height, this.rateNum, this.rateDen) = (width, height, rateNum, rateDen);
    }

    /// <summary>The frames' alpha is meant to be seen.</summary>
    public bool HasAlpha { get; set; }
    /// <summary>A WAV or Ogg Vorbis file played with the frames.</summary>
    public byte[]? Audio { get; set; }
    public int FrameCount => frames.Count;
    public int Width => width;
    public int Height => height;

    /// <summary>Adds a frame of width × height RGBA pixels, rows from the top.</summary>
    public MovieWriter AddFrame(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"a {width}x{height} frame has {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        if (frames.Count == MovieFile.MaxFrames) throw new InvalidOperationException($"a movie holds at most {MovieFile.MaxFrames} frames");
        using var packed = new MemoryStream();
        // The inner using closes the compressor before ToArray reads the buffer; without that the
        // end of the zlib stream would be missing.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true)) z.Write(rgba);
        frames.Add(packed.ToArray());
        return this;
    }

    public byte[] ToArray()
    {
        if (frames.Count == 0) throw new InvalidOperationException("a movie needs at least one frame");
        long indexEnd = MovieFile.HeaderLength + (long)frames.Count * MovieFile.IndexEntryLength;
        // Summed as long, so a total beyond the int range reaches the check below instead of
        // wrapping.
        long total = indexEnd + frames.Sum(f => (long)f.Length) + (Audio?.Length ?? 0);
        if (total > int.MaxValue) throw new InvalidOperationException($"a movie of {total} bytes is too large");
        var file = new byte[total];
        var d = file.AsSpan();
        MovieFile.Magic.CopyTo(d);
        BinaryPrimitives.WriteUInt16LittleEndian(d[4..], MovieFile.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(d[6..], HasAlpha ? MovieFile.FlagAlpha : (ushort)0);
        BinaryPrimitives.WriteUInt16LittleEndian(d[8..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(d[10..], (ushort)height);
        BinaryPrimitives.WriteUInt16LittleEndian(d[12..], (ushort)rateNum);
        BinaryPrimitives.WriteUInt16LittleEndian(d[14..], (ushort)rateDen);
        // Bytes 20 to 31 stay zero from the new array unless sound is written; MovieFile.Read
        // demands zero in the last four.
        BinaryPrimitives.WriteUInt32LittleEndian(d[16..], (uint)frames.Count);
        // Offsets count from the start of the file. Two frames packed to 10 and 20 bytes give
        // entries (48, 10) and (58, 20), with any sound at 78.
        int pos = (int)indexEnd;
        for (int i = 0; i < frames.Count; i++)
        {
            var entry = d.Slice(MovieFile.HeaderLength + i * MovieFile.IndexEntryLength);
            BinaryPrimitives.WriteUInt32LittleEndian(entry, (uint)pos);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[4..], (uint)frames[i].Length);
            frames[i].CopyTo(d[pos..]);
            pos += frames[i].Length;
        }
        // Null or empty audio leaves offset and length zero, which reads back as a silent movie.
        if (Audio is { Length: > 0 } audio)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(d[20..], (uint)pos);
            BinaryPrimitives.WriteUInt32LittleEndian(d[24..], (uint)audio.Length);
            audio.CopyTo(d[pos..]);
        }
        return file;
    }
}
