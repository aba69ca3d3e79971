namespace Client.Tests.battle;

/// <summary>A headless loop with the client as built, reset again when the test ends.</summary>
sealed class BattleWorld : IDisposable
{
    readonly IDisposable state = ClientState.Fresh();

    public BattleWorld(string? packagedDataDir = null)
    {
        Host = new HeadlessHost(packagedDataDir);
        ClientSetup.Install(Host.Loop);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Steps frames of dt (none by default) until done holds: file reads and movie decoding run beside
    /// the loop, so this waits for them in frames. Fails when it never holds.
    /// </summary>
    public void StepUntil(Func<bool> done, float dt = 0f)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the condition never held");
            Host.Step(dt);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        state.Dispose();
    }
}
