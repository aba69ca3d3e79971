using System.Globalization;
using System.Text.Json;
using Engine.Movies;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Packs a folder of frames into the movie container (docs/movie-format.md):
/// <code>
/// *.png                frames, in ordinal order of their names, all of one size
/// sound.wav/sound.ogg  the sound track (optional)
/// movie.json           { "fps": 12, "alpha": false } (optional; these are the defaults)
/// </code>
/// In a content folder, movies/NAME/ becomes res/video/NAME.res.
/// </summary>
public static class MoviePack
{
    public const string FOLDER = "movies", PACKAGED_PREFIX = "res/video/", SETTINGS_FILE = "movie.json";
    public const int DEFAULT_FPS = 12;
    static readonly string[] SoundFiles = { "sound.wav", "sound.ogg" };

    /// <summary>The movie of a frame folder; fps and alpha given here win over movie.json.</summary>
    public static byte[] Pack(string folder, IImageCodec codec, int? fps = null, bool? alpha = null)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException("frame folder not found: " + folder);
        var (savedFps, savedAlpha) = Settings(Path.Combine(folder, SETTINGS_FILE));
        var frames = Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal).ToList();
        if (frames.Count == 0) throw new InvalidDataException(folder + ": no PNG frames");
        MovieWriter? writer = null;
        foreach (var file in frames)
        {
            using var t = codec.Decode(File.ReadAllBytes(file), Path.GetFileName(file))
                ?? throw new InvalidDataException(file + ": not a PNG picture");
            writer ??= new MovieWriter(t.Width, t.Height, fps ?? savedFps) { HasAlpha = alpha ?? savedAlpha };
            if (t.Width != writer.Width || t.Height != writer.Height)
                throw new InvalidDataException($"{file}: {t.Width}x{t.Height}, not {writer.Width}x{writer.Height} like the first frame");
            writer.AddFrame(t.Pixels);
        }
        var sound = SoundFiles.Select(n => Path.Combine(folder, n)).Where(File.Exists).ToList();
        if (sound.Count > 1) throw new InvalidDataException(folder + ": both sound.wav and sound.ogg");
        if (sound.Count == 1) writer!.Audio = File.ReadAllBytes(sound[0]);
        return writer!.ToArray();
    }

    /// <summary>res/video/NAME.res → the movie, for every movies/NAME/ of a content folder.</summary>
    public static SortedDictionary<string, byte[]> PackAll(string content, IImageCodec codec)
    {
        var packed = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var root = Path.Combine(content, FOLDER);
        if (!Directory.Exists(root)) return packed;
        foreach (var dir in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
            packed[PACKAGED_PREFIX + Path.GetFileName(dir).ToLowerInvariant() + ".res"] = Pack(dir, codec);
        return packed;
    }

    static (int Fps, bool Alpha) Settings(string file)
    {
        if (!File.Exists(file)) return (DEFAULT_FPS, false);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException(file + ": not a JSON object");
        int fps = DEFAULT_FPS;
        if (root.TryGetProperty("fps", out var f) && !(f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out fps)))
            throw new InvalidDataException(file + ": fps is not a whole number");
        bool alpha = root.TryGetProperty("alpha", out var a) && a.ValueKind == JsonValueKind.True;
        if (fps is < 1 or > (int)MovieFile.MaxFrameRate) throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{file}: fps {fps} outside 1..{MovieFile.MaxFrameRate}"));
        return (fps, alpha);
    }
}
