using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// Opens a clip's samples for a voice. WAV is read in place; a short Ogg Vorbis clip is decoded
/// once and its samples shared by every voice (so overlapping one-shots cost one decode); a longer
/// one is streamed, each voice with a decoder of its own. Errors: <see cref="AudioFormatException"/>,
/// its message naming the clip.
/// </summary>
public static class AudioDecoding
{
    /// <summary>Ogg clips longer than this (by their header, in seconds) are streamed, not decoded whole.</summary>
    public const float StreamAfterSeconds = 10f;

    static readonly ConditionalWeakTable<AudioClip, PcmBuffer> decoded = new();

    public static PcmSource Open(AudioClip clip)
    {
        try { return Decoder(clip); }
        catch (AudioFormatException e) { throw new AudioFormatException($"clip '{clip.Name}': {e.Message}", e); }
    }

    static PcmSource Decoder(AudioClip clip)
    {
        switch (clip.Format)
        {
            case AudioFormat.Wav:
                return new WavDecoder(clip.Bytes);
            case AudioFormat.OggVorbis:
                if (clip.Length > StreamAfterSeconds) return new OggDecoder(clip.Bytes);
                lock (decoded)
                {
                    if (decoded.TryGetValue(clip, out var whole)) return whole.Share();
                    var samples = DecodeWhole(clip);
                    if (samples == null) return new OggDecoder(clip.Bytes);
                    decoded.Add(clip, samples);
                    return samples.Share();
                }
            default:
                throw new AudioFormatException("neither WAV nor Ogg Vorbis");
        }
    }

    /// <summary>The whole clip, or none when it runs past the streaming length whatever its header said.</summary>
    static PcmBuffer? DecodeWhole(AudioClip clip)
    {
        using var ogg = new OggDecoder(clip.Bytes);
        int cap = (int)Math.Min(int.MaxValue / 2, (long)(StreamAfterSeconds * ogg.SampleRate) * ogg.Channels);
        // grown as samples arrive, so a length the header merely claims allocates nothing
        var samples = new short[Math.Min(cap, 1 << 16)];
        int filled = 0;
        var block = new short[4096 * ogg.Channels];
        while (true)
        {
            int n = ogg.Read(block) * ogg.Channels;
            if (n == 0) break;
            if (filled + n > cap) return null;
            if (filled + n > samples.Length) Array.Resize(ref samples, Math.Min(cap, Math.Max(samples.Length * 2, filled + n)));
            block.AsSpan(0, n).CopyTo(samples.AsSpan(filled));
            filled += n;
        }
        if (filled != samples.Length) Array.Resize(ref samples, filled);
        return new PcmBuffer(samples, ogg.Channels, ogg.SampleRate);
    }
}
