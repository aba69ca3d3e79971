/*
 * Runs the built server program as a separate process through the dotnet command and checks what a
 * shell would see of it: printed lines, exit code and reaction to a signal. One test learns the
 * address from standard output, posts to it and then ends the process with kill. The other starts
 * it with an unusable settings path and reads the reason from standard error. Both take
 * DevServer.dll from the tests' own output folder, so the build has to put it there.
 */
using System.Diagnostics;

namespace DevServer.Tests;

public class StandaloneTests
{
    [Fact]
    public async Task The_program_prints_its_addresses_serves_and_stops_on_a_terminate_signal()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 leaves the choice of a free port to the system, so the address is known only from
        // the output read below.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "DevServer.dll"), "--port", "0" }) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        try
        {
            string? line;
            string api = "";
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            // A line is read before api is tested, so one more line (or the end of the output) is
            // awaited after the address has been found.
            while ((line = await server.StandardOutput.ReadLineAsync(wait.Token)) != null && api.Length == 0)
                if (line.StartsWith("game API", StringComparison.Ordinal)) api = line["game API".Length..].Trim();
            Assert.StartsWith("http://127.0.0.1:", api);

            using var client = new HttpClient();
            var answer = await client.PostAsync(api + "ping.api", new StringContent("data=%7B%7D"), wait.Token);
            // The value of the data field comes back still escaped, exactly as it was posted:
            // %7B%7D is {}.
            Assert.Equal("%7B%7D", await answer.Content.ReadAsStringAsync(wait.Token));

            // Process.Kill would end the program at once; a TERM signal can be handled, and exit
            // code 0 shows that it was.
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync(wait.Token);
            await server.WaitForExitAsync(wait.Token);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    [Theory]
    [InlineData("{ not json", "is not valid")]
    [InlineData(null, "not found (name one with --settings FILE")]
    public async Task A_broken_or_missing_settings_file_stops_the_program_with_its_reason(string? content, string reason)
    {
        var file = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            if (content != null) File.WriteAllText(file, content);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "DevServer.dll"), "--settings", file }) start.ArgumentList.Add(a);
            using var server = Process.Start(start)!;
            // Standard error is read to its end before the wait, because a process blocked on a
            // full pipe would not exit.
            var error = await server.StandardError.ReadToEndAsync();
            await server.WaitForExitAsync();
            Assert.Equal(1, server.ExitCode);
            Assert.Contains(reason, error);
            Assert.Contains(file, error);
        }
        finally { File.Delete(file); }
    }
}
