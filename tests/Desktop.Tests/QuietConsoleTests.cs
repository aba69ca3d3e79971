namespace Desktop.Tests;

/// <summary>What the executable prints on its console: its own lines, not the window and sound libraries' chatter.</summary>
public class QuietConsoleTests
{
    [DisplayFact]
    public void A_windowed_start_without_a_sound_device_prints_no_sound_library_or_window_library_lines()
    {
        using var client = new ClientProcess();
        var conf = Path.Combine(client.Dir, "alsa.conf");
        File.WriteAllText(conf, "\n"); // no sound device at all
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf, ["PULSE_SERVER"] = "unix:/nonexistent" };
        var (code, output) = client.Run(env, "--frames", "30");
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("INFO:", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[Info]      raylib: ", StringComparison.Ordinal));
        // the audio library's own warning is folded into the one line that says sound is off
        var audio = Assert.Single(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(Engine.Desktop.DesktopAudio.NoDeviceLine, audio);
        // the sound library did report its errors, to the log file only
        var log = File.ReadAllText(Path.Combine(client.DataDir, Client.Desktop.ConsoleLog.FileName));
        Assert.Contains("sound library: ", log);
        Assert.Contains("raylib: ", log);
    }

    [Fact]
    public void Stats_prints_the_frame_figures_once_a_second_headless()
    {
        using var client = new ClientProcess();
        var (code, output) = client.Run(null, "--headless", "--unpaced", "--frames", "130", "--stats");
        Assert.True(code == 0, output);
        var stats = output.Split('\n').Where(l => l.Contains(Client.Desktop.StatsReport.Prefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, stats.Count);
        foreach (var line in stats)
            Assert.Matches(@"stats: 60 frames, update [\d.]+ ms, render [\d.]+ ms, present [\d.]+ ms, \d+ draw calls, \d+ batches, \d+ vertices, \d+ textures [\d.]+ MB, [\d.]+ KB allocated a frame, GC \d+/\d+/\d+, Lua [\d.]+ MB, \d+ objects", line);
    }
}
