/*
 * Builds small movies with MovieKit and checks that MovieFile reads them back exactly or refuses
 * them with MovieFormatException. Read parses the file, and DecodeFrame inflates one frame into a
 * buffer the caller owns, so damage inside a frame's stream comes to light only at the second
 * call.
 */
namespace Engine.Tests.Movies;

public class MovieFileTests
{
    [Fact]
    public void A_written_movie_reads_back_frame_for_frame_with_its_sound()
    {
        var sound = WavWriter.Write(new short[] { 1, 2, 3 }, 1, 8000);
        var movie = MovieFile.Read(MovieKit.Movie(3, fps: 12, audio: sound));
        Assert.Equal((MovieKit.Width, MovieKit.Height, 3, 12f, true), (movie.Width, movie.Height, movie.FrameCount, movie.FrameRate, movie.HasAlpha));
        // Three frames at 12 a second last 3 / 12 = 0.25 s.
        Assert.Equal(0.25f, movie.Duration);
        Assert.Equal(sound, movie.Audio.ToArray());
        var rgba = new byte[movie.FrameBytes];
        for (int i = 0; i < 3; i++)
        {
            // One buffer serves the three frames, whose red is 10, 30 and 50, so a decode that
            // left old bytes standing would show.
            movie.DecodeFrame(i, rgba);
            Assert.Equal(MovieKit.Frame(i), rgba);
        }
    }

    [Fact]
    public void Every_truncation_and_every_flipped_header_byte_gives_the_movie_error_or_a_readable_movie()
    {
        var file = MovieKit.Movie(3, audio: new byte[] { 1, 2, 3, 4 });
        // Prefixes of 0 to Length - 1 bytes, then copies with one of the first 64 bytes inverted;
        // the clone keeps a case to one bad byte.
        var cases = Enumerable.Range(0, file.Length).Select(n => file[..n])
            .Concat(Enumerable.Range(0, 64).Select(i => { var f = (byte[])file.Clone(); f[i] ^= 0xFF; return f; }));
        foreach (var bytes in cases)
        {
            MovieFile movie;
            try { movie = MovieFile.Read(bytes); }
            catch (MovieFormatException) { continue; }
            var rgba = new byte[movie.FrameBytes];
            for (int i = 0; i < movie.FrameCount; i++)
            {
                // Any other exception escapes and fails the test.
                try { movie.DecodeFrame(i, rgba); }
                catch (MovieFormatException) { }
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_that_does_not_inflate_gives_the_movie_error_naming_the_frame(bool presetDictionary)
    {
        var file = MovieKit.Movie(3);
        if (presetDictionary) MovieKit.AskForAPresetDictionary(file, 1);
        else MovieKit.DamageDeflateData(file, 1);
        var movie = MovieFile.Read(file);
        var rgba = new byte[movie.FrameBytes];
        // Frame 0 still decodes, since the damage stays within frame 1's stream.
        movie.DecodeFrame(0, rgba);
        var e = Assert.Throws<MovieFormatException>(() => movie.DecodeFrame(1, rgba));
        Assert.StartsWith("frame 1 does not decode", e.Message);
    }

    [Fact]
    public void The_example_of_the_format_document_reads_as_it_says()
    {
        var file = Convert.FromHexString("45544D56010000000200010018000100" + "01000000000000000000000000000000" + "280000000F000000" + "78DAFBCFC0F01F88FE03000FF803FD");
        var movie = MovieFile.Read(file);
        Assert.Equal((2, 1, 1, 24f, false, true), (movie.Width, movie.Height, movie.FrameCount, movie.FrameRate, movie.HasAlpha, movie.Audio.IsEmpty));
        var rgba = new byte[movie.FrameBytes];
        movie.DecodeFrame(0, rgba);
        // One red and one blue pixel, left to right, both opaque.
        Assert.Equal(new byte[] { 0xFF, 0, 0, 0xFF, 0, 0, 0xFF, 0xFF }, rgba);
    }
}
