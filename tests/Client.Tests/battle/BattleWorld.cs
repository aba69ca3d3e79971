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

    /// <summary>Steps frames of dt until done holds, at most frames of them; false when it never did.</summary>
    public bool StepUntil(Func<bool> done, int frames = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !done(); i++) Host.Step(dt);
        return done();
    }

    public void Dispose()
    {
        Host.Dispose();
        state.Dispose();
    }
}
