using Engine.ImmediateGui;

namespace Engine;

/// <summary>
/// A loop without a window: the same frame loop, driven by explicit steps. Tests use it to advance
/// time frame by frame; <c>--headless</c> runs the game on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? ownedDir;

    /// <summary>A host over the given directories, or over a fresh temporary folder.</summary>
    public HeadlessHost(string? packagedDataDir = null, string? writableDataDir = null)
    {
        if (writableDataDir == null)
        {
            ownedDir = Path.Combine(Path.GetTempPath(), "engine-" + Guid.NewGuid().ToString("N"));
            writableDataDir = Path.Combine(ownedDir, "data");
        }
        Loop = new EngineLoop(new EngineOptions(packagedDataDir ?? writableDataDir, writableDataDir));
        GuiPass.Install(Loop); // the render system builds the draw list and runs the GUI pass each frame, drawing nothing
    }

    public EngineLoop Loop { get; }

    /// <summary>Runs exactly one frame of dt seconds.</summary>
    public void Step(float dt = 1f / 60f) => Loop.Step(dt);

    /// <summary>Runs frames of dt seconds until at least the given seconds have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Loop.Step(dt);
    }

    public void Dispose()
    {
        Loop.Dispose();
        if (ownedDir != null)
        {
            try { Directory.Delete(ownedDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
