/*
 * Starts the client in a window, sends it keys and clicks, and judges the tools by the client's
 * output and a final screenshot. Each test passes its input steps to RunDriven, which waits for
 * the home screen, plays them, and returns the picture once the process has exited. Clicks are at
 * fixed window positions, so they depend on the first screen's layout.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Client.Desktop;

namespace Desktop.Tests;

/// <summary>The developer tools in the real window, driven by keys and clicks: F2 inspector, F3 statistics, F4 Lua console.</summary>
public class DevToolsTests
{
    // where content/sample/lua/UI/first_screen.lua places the first hero row and the hero list button
    const int HeroRowX = 470, HeroRowY = 245, TeamX = 120, TeamY = 200;

    static Screenshot RunDriven(ClientProcess client, Action<DrivenWindow> drive, string png, params string[] countFrom)
    {
        var file = Path.Combine(client.Dir, png);
        var args = new List<string> { DrivenWindow.Option, "--verbose", "--frames", "10", "--screenshot", file };
        // Each text gets its own --count-from, so the ten frames before the exit start after the
        // input has taken effect and the screenshot shows its result.
        foreach (var line in countFrom) args.AddRange(["--count-from", line]);
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            // Input sent before the home screen is up would reach another screen.
            client.WaitForOutput("screen home");
            drive(window);
        }, args.ToArray());
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Exception", output);
        return new Screenshot(file);
    }

    [DisplayFact]
    public void The_inspector_takes_the_clicks_names_the_node_clicked_and_outlines_it()
    {
        using var client = new ClientProcess();
        var shot = RunDriven(client, w =>
        {
            // The inspector has to be on before the first click, or the button would open the
            // roster.
            w.Keys("F2");
            w.Click(TeamX, TeamY);
            client.WaitForOutput("FirstScreen/Team/Text at");
            w.Click(HeroRowX, HeroRowY);
        }, "inspector.png", "FirstScreen/Team/Text at", "FirstScreen/Heroes/Hero1 at");

        // the button's click went to the inspector, not the game: the roster did not open over the first screen's row
        var selected = Regex.Matches(client.Output, @"inspector: (\S+) at \((\d+), (\d+), (\d+), (\d+)\)");
        // One line per click, in click order; the groups hold the node's path, then x, y, width
        // and height.
        Assert.Equal(2, selected.Count);
        Assert.EndsWith("/FirstScreen/Team/Text", selected[0].Groups[1].Value); // the button's label, drawn on top
        var row = selected[1];
        Assert.EndsWith("/FirstScreen/Heroes/Hero1", row.Groups[1].Value);
        int x = Int(row, 2), y = Int(row, 3), width = Int(row, 4), height = Int(row, 5);
        // The right and bottom edges are exclusive: x 100 with width 50 covers 100 to 149.
        Assert.True(x <= HeroRowX && HeroRowX < x + width && y <= HeroRowY && HeroRowY < y + height, row.Value);

        var outline = Colour(NodeInspector.SelectedColor);
        (int, int)[] edges = [(x + 1, y + height / 2), (x + width - 2, y + height / 2), (x + width / 2, y + 1), (x + width / 2, y + height - 2)];
        // The points lie one pixel inside each edge, at its middle, so an outline only one pixel
        // thick would fail.
        foreach (var (px, py) in edges) Assert.True(Screenshot.Near(shot.Pixel(px, py), outline), $"outline at ({px}, {py}): {shot.Pixel(px, py)}");
        Assert.False(Screenshot.Near(shot.Pixel(x + width / 2, y + height / 2), outline), "the row's inside is not painted over");
    }

    [DisplayFact]
    public void F3_draws_the_frame_time_graph()
    {
        using var client = new ClientProcess();
        var shot = RunDriven(client, w => w.Keys("F3"), "stats.png", "key F3");
        var g = StatsOverlay.Graph;
        bool Bar((int, int, int) p) => Screenshot.Near(p, Colour(StatsOverlay.UpdateColor)) || Screenshot.Near(p, Colour(StatsOverlay.RenderColor))
            || Screenshot.Near(p, Colour(StatsOverlay.PresentColor));
        // Counts the pixel columns of the graph that hold at least one bar colour, whatever the
        // bar's height.
        int columns = Enumerable.Range((int)g.X, (int)g.Width).Count(cx => shot.Count(new Rect(cx, g.Y, 1, g.Height), Bar) > 0);
        // a bar for each frame measured since the start, two pixels wide: at least the ten frames after F3
        Assert.True(columns >= 20, $"{columns} columns of the graph hold a bar");
        // The strip from 10 to 2 pixels above the graph must stay free of bar colours: a long
        // frame may not draw past the top.
        Assert.Equal(0, shot.Count(new Rect(g.X, g.Y - 10, g.Width, 8), Bar));
    }

    [DisplayFact]
    public void F4_runs_a_line_of_Lua_and_shows_its_value()
    {
        using var client = new ClientProcess();
        // The picture is not used here; the run ends ten frames after the console's prefix appears
        // in the output.
        RunDriven(client, w =>
        {
            w.Keys("F4");
            w.Type("return 1 + 1");
            w.Enter();
        }, "console.png", LuaConsole.LogPrefix);
        // The output is still readable after the exit, as it is cleared only when another run
        // starts.
        Assert.Contains($"{LuaConsole.LogPrefix}return 1 + 1 → 2", client.Output);
    }

    static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    static (int, int, int) Colour(Color c) => (c.R8, c.G8, c.B8);
}
