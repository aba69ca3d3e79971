namespace Engine.Audio;

/// <summary>A clip's bytes could not be decoded into samples: the message names what was wrong.</summary>
public sealed class AudioFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Interleaved 16-bit samples read front to back, in the file's own channel order (stereo: left,
/// then right): a decoder over a clip's bytes, or samples already decoded. A voice pulls from it a
/// block at a time, so long music is never decoded whole.
/// </summary>
public abstract class PcmSource : IDisposable
{
    public abstract int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public abstract int SampleRate { get; }
    /// <summary>Sample frames in all (one frame holds a sample of each channel).</summary>
    public abstract long Frames { get; }
    /// <summary>The frame the next <see cref="Read"/> starts at.</summary>
    public abstract long Position { get; }

    /// <summary>Fills whole frames of the span; returns the frames read, 0 at the end.</summary>
    public abstract int Read(Span<short> interleaved);

    /// <summary>Moves to a frame (clamped to the clip).</summary>
    public abstract void Seek(long frame);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }

    /// <summary>
    /// Fills the whole span, starting again from the front when looping; returns the frames read
    /// (fewer than asked only at the end of a clip that does not loop).
    /// </summary>
    public int ReadLooping(Span<short> interleaved, bool loop)
    {
        int channels = Channels, total = 0, wanted = interleaved.Length / channels;
        bool fromFront = false;
        while (total < wanted)
        {
            int n = Read(interleaved[(total * channels)..(wanted * channels)]);
            total += n;
            if (n > 0) { fromFront = false; continue; }
            // a clip that gives nothing even from its front never fills the block
            if (!loop || fromFront) break;
            Seek(0);
            fromFront = true;
        }
        return total;
    }
}

/// <summary>Samples decoded in full beforehand, shared by every voice of a short clip.</summary>
public sealed class PcmBuffer : PcmSource
{
    readonly short[] samples;
    readonly int channels, rate;
    long position;

    public PcmBuffer(short[] samples, int channels, int sampleRate)
    {
        if (channels <= 0 || samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels");
        this.samples = samples;
        this.channels = channels;
        rate = sampleRate;
    }

    public override int Channels => channels;
    public override int SampleRate => rate;
    public override long Frames => samples.Length / channels;
    public override long Position => position;

    /// <summary>A reader of its own over the same samples.</summary>
    public PcmBuffer Share() => new(samples, channels, rate);

    public override int Read(Span<short> interleaved)
    {
        int frames = (int)Math.Min(interleaved.Length / channels, Frames - position);
        samples.AsSpan((int)(position * channels), frames * channels).CopyTo(interleaved);
        position += frames;
        return frames;
    }

    public override void Seek(long frame) => position = Math.Clamp(frame, 0, Frames);
}
