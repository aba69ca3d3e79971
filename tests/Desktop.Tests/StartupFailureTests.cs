/*
 * Starts the client and the local server with settings they must refuse, and checks the exit code
 * and text they end with. The theory draws its cases from a table of program, arguments and
 * expected text, while the busy port has its own test because its number is known only at run
 * time. Both hand their result to the same assertion helper, so a rule added there applies to each
 * refusal.
 */
using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>What the executable and the local server say when they cannot start: one line with the reason and a failing exit code.</summary>
public class StartupFailureTests
{
    /// <summary>
    /// Both variables are blank so that the windowed case finds no display even when the tests
    /// themselves run under one.
    /// </summary>
    static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

    /// <summary>
    /// The third value is looked for as a substring, so an entry may stop before wording that can
    /// vary, as the one ending in "it cannot be" does.
    /// </summary>
    public static TheoryData<string, string[], string> Failures => new()
    {
        { ClientProcess.ClientProgram, ["--frames", "2"], "cannot open a window: no display (DISPLAY is not set); run it under a virtual screen (xvfb-run -a" },
        { ClientProcess.ClientProgram, ["--headless", "--frames", "2", "--data-dir", "/etc/passwd"], "cannot use /etc/passwd as the writable data directory: it is a file" },
        { ClientProcess.ClientProgram, ["--headless", "--frames", "2", "--data-dir", "/proc/forbidden"], "cannot use /proc/forbidden as the writable data directory: it cannot be" },
        { ClientProcess.ServerProgram, ["--port", "99999"], "--port needs a port number from 0 to 65535, not '99999'" },
        { ClientProcess.ServerProgram, ["--port", "abc"], "--port needs a port number from 0 to 65535, not 'abc'" },
        { ClientProcess.ServerProgram, ["--port"], "--port needs a port number" },
        { ClientProcess.ServerProgram, ["--fly"], "unknown option '--fly'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_start_gives_one_line_and_a_failing_exit_code(string program, string[] args, string line)
    {
        using var process = new ClientProcess(program);
        var (code, output) = process.Run(NoDisplay, args);
        AssertOneLineFailure(code, output, line);
    }

    [Fact]
    public void The_local_server_on_a_busy_port_says_so()
    {
        // Port 0 lets the system pick a free port; the listener holds it until the test ends, so
        // the server cannot bind it.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int port = ((IPEndPoint)busy.LocalEndpoint).Port;
        using var process = new ClientProcess(ClientProcess.ServerProgram);
        var (code, output) = process.Run(null, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AssertOneLineFailure(code, output, $"cannot listen on 127.0.0.1:{port}: ");
    }

    static void AssertOneLineFailure(int code, string output, string line)
    {
        Assert.True(code != 0, output);
        Assert.Contains(line, output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.DoesNotContain("   at ", output); // no stack trace
    }
}
