using System.Diagnostics;

namespace Engine.Tests.Platform;

/// <summary>A process killed while it appends records and rewrites a file leaves only whole lines and, after the next start's clean-up, no temporary files.</summary>
public sealed class KillDuringWriteTests : IDisposable
{
    const int Kills = 25;
    readonly string dir = Path.Combine(Path.GetTempPath(), "kills-" + Guid.NewGuid().ToString("N"));

    public KillDuringWriteTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Every_line_is_whole_and_no_temporary_file_is_left_after_kills_and_restarts()
    {
        var random = new Random(11);
        for (int kill = 0; kill < Kills; kill++)
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Engine.Tests.dll"));
            psi.ArgumentList.Add(WriterProcess.Verb);
            psi.ArgumentList.Add(dir);
            using var writer = Process.Start(psi)!;
            int progress = random.Next(1, 4);
            for (int i = 0; i < progress; i++) Assert.NotNull(writer.StandardOutput.ReadLine());
            Thread.SpinWait(random.Next(0, 2_000_000)); // so the kill lands anywhere in a round
            writer.Kill();
            writer.WaitForExit();

            // the next start: clean up, then append again
            AtomicFile.DeleteOrphans(dir);
            LineFile.Append(Path.Combine(dir, WriterProcess.Records), "1:x");
        }

        var lines = LineFile.ReadLines(Path.Combine(dir, WriterProcess.Records));
        Assert.True(lines.Count > Kills * 20, $"{lines.Count} lines");
        Assert.All(lines, l => Assert.True(WriterProcess.IsWhole(l), l.Length > 40 ? l[..40] + "…" : l));
        Assert.Equal([Path.Combine(dir, WriterProcess.Records), Path.Combine(dir, WriterProcess.Whole)], Directory.EnumerateFiles(dir).Order());
        Assert.Matches("^y+$", File.ReadAllText(Path.Combine(dir, WriterProcess.Whole)));
    }
}
