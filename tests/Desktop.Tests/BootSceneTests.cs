/*
 * Runs the boot scene on a host without a window and checks, through the render system's draw
 * list, that one key press shows the log overlay and a second one hides it.
 */
using Client;
using Client.Desktop;

namespace Desktop.Tests;

/// <summary>The boot scene on the headless host: the same objects and the same frame loop, no window.</summary>
public class BootSceneTests
{
    static int GuiQuads(DrawList list) => Enumerable.Range(0, list.Count).Count(i => list[i].Key.Layer == SortKey.GuiLayer);

    [Fact]
    public void F1_shows_and_hides_the_on_screen_log_above_the_boot_screen()
    {
        using var host = new HeadlessHost(Client.Desktop.DesktopApp.PackagedDataDir);
        Engine.Desktop.DesktopGraphics.Install(host.Loop);
        host.Loop.Scenes.Load("boot", BootScene.Build);
        host.Step();
        // Fetched once and read again after later steps, so the counts below rely on the list
        // being refilled in place.
        var list = RenderSystem.CurrentOrNull!.List;
        Assert.Equal(0, GuiQuads(list));
        Assert.Contains(Enumerable.Range(0, list.Count), i => list[i].Texture?.Name == "boot_emblem.png");

        void Press(Key k)
        {
            // Press and release each get a frame of their own, so the next call starts with the
            // key up.
            host.Loop.Input.BeginFrame();
            host.Loop.Input.SetKey(k, true);
            host.Step();
            host.Loop.Input.BeginFrame();
            host.Loop.Input.SetKey(k, false);
            host.Step();
        }

        Press(LogOverlayKey.ToggleKey);
        Assert.True(GameLogScript.IsShowGUI);
        Assert.True(GuiQuads(list) > 0);
        // The last entry being a GUI one puts the log over the boot screen.
        Assert.Equal(SortKey.GuiLayer, list[list.Count - 1].Key.Layer);

        Press(LogOverlayKey.ToggleKey);
        Assert.False(GameLogScript.IsShowGUI);
        Assert.Equal(0, GuiQuads(list));
    }
}
