using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Makes the sample game's sounds and movies from code, so a fresh clone has them after its first
/// build (the build runs the "samples" verb before packing; the files are not kept in the repository):
/// <code>
/// bundles/sound/shot/{click,hit,skill}/NAME.wav   effects: a click, a hit, a skill cast
/// bundles/sound/loop/battle/battle.wav            eight seconds of music that loops without a seam
/// movies/cutin_left/, movies/cutin_right/         two-second cut-ins, 192x108, with a whoosh
/// movies/opening/                                 the three-second opening, 320x180, with a chord
/// </code>
/// Everything is deterministic: a file already as it would be written is left alone.
/// </summary>
public static class SampleMedia
{
    public const int RATE = 22050;
    public const int CUTIN_WIDTH = 192, CUTIN_HEIGHT = 108, CUTIN_FRAMES = 24;
    public const int OPENING_WIDTH = 320, OPENING_HEIGHT = 180, OPENING_FRAMES = 36;

    /// <summary>Writes every sample file under the content folder; returns how many were new or changed.</summary>
    public static int Write(string content, IImageCodec codec)
    {
        int written = 0;
        void Put(string relative, byte[] bytes)
        {
            var path = Path.Combine(content, relative);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, bytes);
            written++;
        }
        Put("bundles/sound/shot/click/click.wav", Wav(0.06f, (t, _) => Sine(t, 1800) * Decay(t, 0.015f)));
        Put("bundles/sound/shot/hit/hit.wav", Wav(0.25f, (t, noise) => (noise * 0.8f + Sine(t, 90) * 0.6f) * Decay(t, 0.06f)));
        Put("bundles/sound/shot/skill/skill.wav", Wav(0.7f, (t, _) => Chirp(t) * 0.6f * Fade(t, 0.7f)));
        Put("bundles/sound/loop/battle/battle.wav", Wav(8f, (t, _) => Music(t)));
        var whoosh = Wav(1.5f, (t, noise) => noise * 0.5f * MathF.Sin(MathF.PI * t / 1.5f));
        Cutin("movies/cutin_left", Put, codec, hue: 0, whoosh);
        Cutin("movies/cutin_right", Put, codec, hue: 1, whoosh);
        Opening(Put, codec);
        return written;
    }

    static void Cutin(string folder, Action<string, byte[]> put, IImageCodec codec, int hue, byte[] sound)
    {
        put(folder + "/movie.json", "{ \"fps\": 12, \"alpha\": false }\n"u8.ToArray());
        put(folder + "/sound.wav", sound);
        for (int f = 0; f < CUTIN_FRAMES; f++)
        {
            using var t = new Texture(CUTIN_WIDTH, CUTIN_HEIGHT);
            var banner = hue == 0 ? Color.FromBytes(40, 70, 170) : Color.FromBytes(160, 40, 50);
            // the skill's banner: a gold trim on the left edge (so a mirrored copy reads mirrored), a
            // band across the middle lit towards its centre line, and streaks rushing along it
            for (int y = 0; y < CUTIN_HEIGHT; y++)
            for (int x = 0; x < CUTIN_WIDTH; x++)
            {
                float across = MathF.Abs(y - CUTIN_HEIGHT / 2f) / (CUTIN_HEIGHT / 2f);
                bool band = across < 0.62f, streak = band && (x + 3 * y + f * 18) % 48 < 3;
                var c = x < 24 ? Color.FromBytes(240, 200, 40)
                    : !band ? Color.Lerp(banner, Color.Black, 0.75f)
                    : streak ? Color.Lerp(banner, Color.White, 0.7f)
                    : Color.Lerp(Color.Lerp(banner, Color.White, 0.25f), banner, across / 0.62f);
                Set(t, x, y, c);
            }
            put($"{folder}/{f:D3}.png", codec.EncodePng(t));
        }
    }

    static void Opening(Action<string, byte[]> put, IImageCodec codec)
    {
        put("movies/opening/movie.json", "{ \"fps\": 12, \"alpha\": false }\n"u8.ToArray());
        put("movies/opening/sound.wav", Wav(3f, (t, _) => (Sine(t, 220) + Sine(t, 277.2f) + Sine(t, 329.6f)) * 0.2f * Fade(t, 3f)));
        for (int f = 0; f < OPENING_FRAMES; f++)
        {
            using var t = new Texture(OPENING_WIDTH, OPENING_HEIGHT);
            float p = f / (float)(OPENING_FRAMES - 1);
            float cx = 40 + p * (OPENING_WIDTH - 80), cy = OPENING_HEIGHT / 2f, r = 24;
            for (int y = 0; y < OPENING_HEIGHT; y++)
            for (int x = 0; x < OPENING_WIDTH; x++)
            {
                var sky = Color.Lerp(Color.FromBytes(20, 20, 60), Color.FromBytes(230, 120, 40), p * (1 - y / (float)OPENING_HEIGHT));
                float dx = x - cx, dy = y - cy;
                Set(t, x, y, dx * dx + dy * dy < r * r ? Color.FromBytes(255, 240, 200) : sky);
            }
            put($"movies/opening/{f:D3}.png", codec.EncodePng(t));
        }
    }

    static void Set(Texture t, int x, int y, Color c)
    {
        int i = (y * t.Width + x) * 4;
        t.Pixels[i] = c.R8; t.Pixels[i + 1] = c.G8; t.Pixels[i + 2] = c.B8; t.Pixels[i + 3] = 255;
    }

    static float Sine(float t, float hz) => MathF.Sin(2 * MathF.PI * hz * t);
    /// <summary>A tone rising from 300 Hz by 900 Hz a second.</summary>
    static float Chirp(float t) => MathF.Sin(2 * MathF.PI * (300 * t + 450 * t * t));
    static float Decay(float t, float tau) => MathF.Exp(-t / tau);
    static float Fade(float t, float length) => MathF.Min(1, MathF.Min(t / 0.02f, (length - t) / 0.1f));

    /// <summary>An arpeggio on whole cycles of an eight-second bar, so its end meets its start.</summary>
    static float Music(float t)
    {
        float[] notes = { 220f, 261.63f, 329.63f, 392f, 329.63f, 261.63f, 196f, 246.94f };
        int step = Math.Min((int)(t * 2), 15);
        float local = t - step * 0.5f;
        float hz = notes[step % notes.Length];
        return (Sine(t, hz) * 0.35f + Sine(t, hz / 2) * 0.15f) * MathF.Min(1, local / 0.01f) * Decay(local, 0.35f);
    }

    /// <summary>A mono 16-bit WAV of the given seconds; the shape gets the time and a deterministic noise sample.</summary>
    static byte[] Wav(float seconds, Func<float, float, float> shape)
    {
        var samples = new short[(int)(seconds * RATE)];
        uint seed = 12345;
        for (int i = 0; i < samples.Length; i++)
        {
            seed = seed * 1664525 + 1013904223;
            float noise = (seed >> 8) / (float)(1 << 24) * 2 - 1;
            samples[i] = (short)(Math.Clamp(shape(i / (float)RATE, noise), -1f, 1f) * 32000);
        }
        return WavWriter.Write(samples, 1, RATE);
    }
}
