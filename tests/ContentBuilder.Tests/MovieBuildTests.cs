/*
 * Covers the movie and samples verbs. Frames writes numbered PNG files whose red value tells them
 * apart, the verb or MoviePack packs the folder, and MovieFile reads the result back to check
 * size, order, rate and sound. The samples test goes further and runs the whole build on the
 * generated content.
 */
using Client;

namespace ContentBuilder.Tests;

public class MovieBuildTests
{
    static readonly Engine.Desktop.RaylibImageCodec Codec = new();

    static int Run(params string[] args) => Cli.Run(args, new StringWriter(), new StringWriter());

    /// <summary>Frames whose red channel is 40 × their number.</summary>
    static void Frames(string folder, int count, int width = 4, int height = 3)
    {
        // The folder is made even for a count of 0, so the "no frames" case meets an empty folder,
        // not a missing one.
        Directory.CreateDirectory(folder);
        for (int i = 0; i < count; i++)
        {
            // Red stays distinct up to frame 6 (240); frame 7 would be 280 and wrap to 24 in a
            // byte.
            using var t = Texture.Solid(width, height, Color.FromBytes((byte)(40 * i), 0, 0));
            // Two digits keep name order equal to number order for up to 100 frames; without them
            // "10" would sort before "2".
            File.WriteAllBytes(Path.Combine(folder, $"{i:D2}.png"), Codec.EncodePng(t));
        }
    }

    [Fact]
    public void The_movie_verb_packs_frames_in_name_order_with_their_sound_into_the_envelope()
    {
        using var w = new Workspace();
        var frames = w.Root + "/frames";
        Frames(frames, 3);
        var sound = WavWriter.Write(new short[] { 1, 2 }, 1, 8000);
        File.WriteAllBytes(frames + "/sound.wav", sound);
        Assert.Equal(0, Run("movie", frames, w.Root + "/m.res", "--fps", "24"));
        var movie = MovieFile.Read(FileUtils.DecrpytFileBytes(File.ReadAllBytes(w.Root + "/m.res")));
        Assert.Equal((4, 3, 3, 24f), (movie.Width, movie.Height, movie.FrameCount, movie.FrameRate));
        Assert.Equal(sound, movie.Audio.ToArray());
        var rgba = new byte[movie.FrameBytes];
        movie.DecodeFrame(2, rgba);
        // The third frame's first pixel has red 40 × 2 = 80 and full alpha; frames packed in
        // another order would show 0 or 40 here.
        Assert.Equal(new byte[] { 80, 0, 0, 255 }, rgba[..4]);
    }

    /// <summary>
    /// An empty folder is found only once the work starts, so it gives 1, whereas an fps of 500 is
    /// refused as wrong usage and gives 2. The first argument only labels the case.
    /// </summary>
    [Theory]
    [InlineData("no frames", 0, "--fps", "12", 1)]
    [InlineData("fps out of range", 2, "--fps", "500", 2)]
    public void Bad_movie_folders_and_options_fail_with_their_exit_code(string _, int frames, string option, string value, int code)
    {
        using var w = new Workspace();
        Frames(w.Root + "/frames", frames);
        Assert.Equal(code, Run("movie", w.Root + "/frames", w.Root + "/m.res", option, value));
        Assert.False(File.Exists(w.Root + "/m.res"));
    }

    [Fact]
    public void Frames_of_different_sizes_are_refused()
    {
        using var w = new Workspace();
        Frames(w.Root + "/frames", 1);
        using var big = Texture.Solid(5, 5, Color.White);
        // A 5 x 5 frame joins one of 4 x 3, and the name "99" puts it after "00".
        File.WriteAllBytes(w.Root + "/frames/99.png", Codec.EncodePng(big));
        Assert.Throws<InvalidDataException>(() => MoviePack.Pack(w.Root + "/frames", Codec));
    }

    [Fact]
    public void The_samples_verb_makes_content_the_build_packs_into_sound_bundles_and_movies()
    {
        using var w = new Workspace();
        Assert.Equal(0, Run("samples", "--content", w.Content));
        Assert.Equal(0, SampleMedia.Write(w.Content, Codec)); // made again, nothing changes
        var written = PackagedBuild.Run(new BuildOptions(w.Content, w.Out));
        foreach (var key in new[] { "res/sound/shot/click.res", "res/sound/shot/hit.res", "res/sound/shot/skill.res", "res/sound/loop/battle.res" })
            Assert.Contains(key, written.Keys);
        foreach (var name in new[] { "cutin_left", "cutin_right", "opening" })
        {
            var movie = MovieFile.Read(w.Unwrapped($"res/video/{name}.res"));
            Assert.False(movie.Audio.IsEmpty);
            Assert.InRange(movie.Duration, 2f, 3f);
        }
    }
}
