/*
 * Decodes compressed Vorbis into 16-bit frames on demand. The constructor opens the reader and
 * checks channels and rate, Read decodes floats into a reused block and converts them through
 * WavDecoder.FloatToShort, and Seek moves the reader. The position field counts frames handed out
 * and changes only after the reader's call has succeeded, so a failed call leaves it as it was.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>
/// Streams the samples of an Ogg Vorbis file held in memory, a block at a time. Errors:
/// <see cref="AudioFormatException"/> (the decoder's own failures are wrapped in it); it holds one
/// block of floats, whatever the stream's header says.
/// </summary>
public sealed class OggDecoder : PcmSource
{
    const int MaxChannels = 8, MaxRate = 384_000;
    readonly VorbisReader reader;
    readonly int channels, rate;
    readonly long frames;
    float[] block = Array.Empty<float>();
    long position;

    public OggDecoder(ReadOnlyMemory<byte> file)
    {
        try
        {
            reader = new VorbisReader(new ReadOnlyMemoryStream(file), true);
            channels = reader.Channels;
            rate = reader.SampleRate;
            frames = Math.Max(0, reader.TotalSamples);
        }
        catch (Exception e) when (e is not AudioFormatException)
        {
            throw new AudioFormatException("not a readable Ogg Vorbis file: " + e.Message, e);
        }
        // A constructor that throws leaves the caller nothing to dispose, so the reader is
        // released here first. Read later divides by channels and relies on this check to rule out
        // zero.
        if (channels is < 1 or > MaxChannels) { reader.Dispose(); throw new AudioFormatException($"Ogg Vorbis with {channels} channels (1 to {MaxChannels})"); }
        if (rate is <= 0 or > MaxRate) { reader.Dispose(); throw new AudioFormatException($"Ogg Vorbis sample rate {rate} (1 to {MaxRate})"); }
    }

    public override int Channels => channels;
    public override int SampleRate => rate;
    public override long Frames => frames;
    public override long Position => position;

    public override int Read(Span<short> interleaved)
    {
        // Rounds down to whole frames: a span of 1001 shorts in stereo asks for 1000 floats.
        int wanted = interleaved.Length / channels * channels;
        if (block.Length < wanted) block = new float[wanted];
        int got;
        try { got = reader.ReadSamples(block.AsSpan(0, wanted)); }
        catch (Exception e) { throw new AudioFormatException("damaged Ogg Vorbis stream: " + e.Message, e); }
        got = got / channels * channels;
        for (int i = 0; i < got; i++) interleaved[i] = WavDecoder.FloatToShort(block[i]);
        position += got / channels;
        return got / channels;
    }

    public override void Seek(long frame)
    {
        // With frames at 0, any seek lands on the front.
        frame = Math.Clamp(frame, 0, frames);
        try { reader.SeekTo(frame); }
        catch (Exception e) { throw new AudioFormatException("cannot seek in the Ogg Vorbis stream: " + e.Message, e); }
        position = frame;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) reader.Dispose();
        base.Dispose(disposing);
    }
}
