/*
 * Launches the client on its media scene twice, with a different sound configuration and frame
 * count each time, and checks the console output and the screenshots. Run supplies both from one
 * launch, AssertMirrored checks a single shot against itself, and the test then compares the early
 * shot with the late one to see the movie advance.
 */
using Client.Desktop;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The media scene in a real window: movie frames move on, the mirrored copy is mirrored, sound opens or falls back.</summary>
public class MediaSceneTests
{
    static readonly (int, int, int) Marker = (240, 200, 40);

    /// <summary>Runs the scene for some frames with the sound system given by an ALSA configuration text.</summary>
    static (Screenshot Shot, string Output) Run(ClientProcess client, int frames, string alsaConfig)
    {
        var conf = Path.Combine(client.Dir, $"alsa-{frames}.conf");
        File.WriteAllText(conf, alsaConfig);
        var png = Path.Combine(client.Dir, $"media-{frames}.png");
        // The Pulse socket path does not exist, so a sound server on the machine cannot step in
        // and the ALSA text alone decides the outcome.
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf, ["PULSE_SERVER"] = "unix:/nonexistent" };
        var (code, output) = client.Run(env, "--verbose", "--scene", "media", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png);
        Assert.True(code == 0, output);
        return (new Screenshot(png), output);
    }

    static void AssertMirrored(Screenshot shot)
    {
        Rect s = MediaScene.SurfaceRect, m = MediaScene.MirrorRect;
        int y = (int)(s.Y + s.Height / 2);
        Assert.True(Screenshot.Near(shot.Pixel((int)s.X + 8, y), Marker), $"the surface's marker on its left, got {shot.Pixel((int)s.X + 8, y)}");
        Assert.True(Screenshot.Near(shot.Pixel((int)m.XMax - 8, y), Marker), $"the copy's marker on its right, got {shot.Pixel((int)m.XMax - 8, y)}");
        // Samples a grid and pairs each surface column with its reflection in the copy: dx = 3
        // from the left edge meets XMax - 4, the fourth column from the right. Up to 5% of the
        // pairs may differ by more than Near's tolerance.
        int same = 0, all = 0;
        for (int dy = 6; dy < s.Height - 6; dy += 10)
            for (int dx = 3; dx < s.Width - 3; dx += 3, all++)
                if (Screenshot.Near(shot.Pixel((int)s.X + dx, (int)s.Y + dy), shot.Pixel((int)m.XMax - 1 - dx, (int)m.Y + dy))) same++;
        Assert.True(same >= all * 0.95, $"{same} of {all} pixels of the copy match the surface's mirror image");
    }

    [DisplayFact]
    public void The_cut_in_moves_on_between_two_frame_counts_its_copy_is_mirrored_and_sound_opens_or_falls_back()
    {
        using var client = new ClientProcess();
        // ALSA's null device opens without hardware, so this run must report a device; the blank
        // configuration below defines none, which forces the fallback line.
        var (early, withDevice) = Run(client, 30, "pcm.!default { type null }\n");
        var (late, without) = Run(client, 75, "\n");
        Assert.Contains("audio: audio device", withDevice);
        Assert.Contains(DesktopAudio.NoDeviceLine, without);

        AssertMirrored(early);
        AssertMirrored(late);
        var r = MediaScene.SurfaceRect;
        // Only differences beyond Near's tolerance count, over every second column and fourth row,
        // inset 4 pixels from the edges.
        int changed = 0;
        for (int y = (int)r.Y + 4; y < r.YMax - 4; y += 4)
            for (int x = (int)r.X + 4; x < r.XMax - 4; x += 2)
                if (!Screenshot.Near(early.Pixel(x, y), late.Pixel(x, y))) changed++;
        Assert.True(changed > 100, $"the surface shows another frame later: {changed} sampled pixels changed");
        var o = MediaScene.OpeningRect;
        var bg = (MediaScene.Background.R8, MediaScene.Background.G8, MediaScene.Background.B8);
        Assert.False(Screenshot.Near(early.Pixel((int)(o.X + o.Width / 2), (int)(o.Y + 20)), bg), "the opening movie shows on its image");
    }
}
