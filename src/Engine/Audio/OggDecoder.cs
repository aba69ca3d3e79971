using NVorbis;

namespace Engine.Audio;

/// <summary>
/// Streams the samples of a mono or stereo Ogg Vorbis file held in memory, a block at a time.
/// More channels are refused: the decoder package turns the encoder's 5.1 layout into noise. A seek
/// decodes its way to the frame asked for (from the front when it goes back), because the package's
/// own seek lands off by part of a block, never returns within the first block and fails within the
/// last page; its cost grows with the frame. Errors: <see cref="AudioFormatException"/> (the package's
/// own failures are wrapped in it); it holds one block of floats, whatever the stream's header says.
/// </summary>
public sealed class OggDecoder : PcmSource
{
    const int MaxChannels = 2, MaxRate = 384_000;
    readonly ReadOnlyMemory<byte> file;
    readonly int channels, rate;
    readonly long frames;
    VorbisReader reader;
    float[] block = Array.Empty<float>();
    long position;

    public OggDecoder(ReadOnlyMemory<byte> file)
    {
        this.file = file;
        reader = Open(file);
        try
        {
            channels = reader.Channels;
            rate = reader.SampleRate;
            frames = Math.Max(0, reader.TotalSamples);
        }
        catch (Exception e)
        {
            reader.Dispose();
            throw new AudioFormatException("not a readable Ogg Vorbis file: " + e.Message, e);
        }
        if (channels is < 1 or > MaxChannels)
        {
            reader.Dispose();
            throw new AudioFormatException(channels < 1 ? "Ogg Vorbis without channels" : $"{channels}-channel Ogg Vorbis: only mono and stereo are decoded");
        }
        if (rate is <= 0 or > MaxRate) { reader.Dispose(); throw new AudioFormatException($"Ogg Vorbis sample rate {rate} (1 to {MaxRate})"); }
    }

    static VorbisReader Open(ReadOnlyMemory<byte> file)
    {
        try { return new VorbisReader(new ReadOnlyMemoryStream(file), true); }
        catch (Exception e) { throw new AudioFormatException("not a readable Ogg Vorbis file: " + e.Message, e); }
    }

    public override int Channels => channels;
    public override int SampleRate => rate;
    public override long Frames => frames;
    public override long Position => position;

    public override int Read(Span<short> interleaved)
    {
        int got = Decode(interleaved.Length / channels);
        for (int i = 0, n = got * channels; i < n; i++) interleaved[i] = WavDecoder.FloatToShort(block[i]);
        return got;
    }

    /// <summary>Decodes up to the frames asked for into the float block; returns the frames decoded.</summary>
    int Decode(int wanted)
    {
        wanted = (int)Math.Min(wanted, Math.Max(0, frames - position));
        if (block.Length < wanted * channels) block = new float[wanted * channels];
        int got;
        try { got = reader.ReadSamples(block.AsSpan(0, wanted * channels)) / channels; }
        catch (Exception e) { throw new AudioFormatException("damaged Ogg Vorbis stream: " + e.Message, e); }
        position += got;
        return got;
    }

    public override void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, frames);
        if (frame < position)
        {
            reader.Dispose();
            reader = Open(file);
            position = 0;
        }
        while (position < frame && Decode((int)Math.Min(frame - position, 4096)) > 0) { }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) reader.Dispose();
        base.Dispose(disposing);
    }
}
