using Engine;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.UI.Events;
using Formats;

namespace Client.Desktop;

/// <summary>
/// The developer tools over every scene: F2 the node inspector and F4 the Lua console (development
/// builds), F3 the frame statistics; with --stats the figures are also logged once a second. While
/// the inspector or the console is open it takes the pointer and keyboard: no UI input reaches the game.
/// </summary>
public sealed class DevTools : Component
{
    public const Key InspectorKey = Key.F2, StatsKey = Key.F3, ConsoleKey = Key.F4;

    readonly NodeInspector inspector = new();
    readonly StatsOverlay stats = new();
    readonly LuaConsole console = new();
    StatsPrinter? printer;

    /// <summary>Puts the tools on an object kept on scene change; the frames are measured from now on.</summary>
    public static DevTools Install(EngineLoop loop, bool printStats)
    {
        FrameStats.Of(loop);
        var o = new SceneObject("DevTools");
        o.KeepOnSceneChange();
        var tools = o.AddComponent<DevTools>();
        if (printStats) tools.printer = new StatsPrinter();
        return tools;
    }

    protected override void OnFrame()
    {
        var loop = SceneObject.Loop;
        var input = loop.Input;
        if (input.GetKeyDown(StatsKey)) stats.Open = !stats.Open;
        if (BuildSettings.DevelopmentBuild)
        {
            if (input.GetKeyDown(InspectorKey)) inspector.Open = !inspector.Open;
            if (input.GetKeyDown(ConsoleKey)) console.Toggle();
        }
        var ui = UIInputSystem.Of(loop);
        bool taking = inspector.Open || console.Open;
        if (taking) ui.TakenBy = this;
        else if (ui.TakenBy == this) ui.TakenBy = null;
        printer?.Frame(loop);
    }

    protected override void OnGui()
    {
        var loop = SceneObject.Loop;
        if (stats.Open) stats.Draw(loop);
        if (inspector.Open) inspector.Draw(loop);
        if (console.Open) console.Draw(loop);
    }

    protected override void OnDestroyed()
    {
        var ui = UIInputSystem.Of(SceneObject.Loop);
        if (ui.TakenBy == this) ui.TakenBy = null;
    }
}
