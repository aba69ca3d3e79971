/*
 * Runs the real client with --watch and checks how content edited during the run reaches the game:
 * by a restart, a hot swap, a reported build error, or art read loose. The tests that edit work on
 * copies of the app and the content. Their callback runs beside the client, waits for an output
 * line, edits through Edit or a direct write, and waits for the reaction. The run ends a set
 * number of frames after the --count-from line, and the assertions then read the whole output, the
 * picture or the server's answers.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>--watch: a developer's edit to the content shows in the running game, rebuilt and restarted in place.</summary>
public class WatchTests
{
    const string FirstScreen = "lua/UI/first_screen.lua";

    /// <summary>
    /// Rewrites the whole file as UTF-8 without a byte order mark. A Replace whose text is not
    /// found returns its input unchanged, so if the sample's wording moves on, the edit does
    /// nothing and the line the test waits for does not come.
    /// </summary>
    static void Edit(string content, string file, Func<string, string> change)
    {
        var path = Path.Combine(content, file);
        File.WriteAllText(path, change(File.ReadAllText(path, Encoding.UTF8)), new UTF8Encoding(false));
    }

    [Fact]
    public void A_changed_script_shows_in_the_running_game_without_a_new_process()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, _ =>
        {
            // Editing only once the first screen is up makes the change meet a running game and
            // not the build at start.
            client.WaitForOutput("screen home");
            // a value added to the module's table: more than new functions, so the game restarts
            Edit(content, FirstScreen, text => text.Replace("local M = {}",
                "local M = { edited = true }\nGameLuaDebug.Log('first screen, edited while running')\nlocal function later() return require 'UI.no_such' end", StringComparison.Ordinal));
            // The added Log call stands at the module's top level, so its line appears only when
            // the edited module is run, not merely when it is built.
            client.WaitForOutput("first screen, edited while running");
        }, "--headless", "--watch", content, "--count-from", "first screen, edited while running", "--frames", "1", "--verbose");

        Assert.True(code == 0, output);
        Assert.Contains("watch: rebuilt in", output);
        // a require that finds nothing is a warning of the build, and the game goes on
        int line = Array.IndexOf(File.ReadAllLines(Path.Combine(content, FirstScreen)), "local function later() return require 'UI.no_such' end") + 1;
        // The build counts lines from 1 and IndexOf from 0, so index 6 is reported as 7. A line
        // that is not found gives -1 + 1 = 0, which the build's message would not match.
        Assert.Contains($"watch: lua/UI/first_screen.lua:{line}: warning: require 'UI.no_such' finds no script", output);
        // The message names the key that made a swap impossible, here the added field "edited".
        Assert.Contains("watch: restart: UI/first_screen: its table changed shape at edited", output);
        Assert.Contains("launch: restart", output);
        Assert.DoesNotContain("Exception", output);
        // paths under the data directories are shown from there
        Assert.Contains("[packaged]/res/lua.res", output);
        // Backslashes are turned round first, so that on Windows too an absolute path printed with
        // forward slashes would be caught.
        Assert.DoesNotContain(client.AppDir.Replace('\\', '/').TrimEnd('/') + "/Data/", output);
    }

    [Fact]
    public void A_new_game_from_the_builder_reaches_its_first_screen_under_watch()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var game = Path.Combine(client.Dir, "new-game");
        var made = new StringWriter();
        // The builder runs in this process and must return 0 before the client starts, since the
        // client is pointed at the directory it makes.
        Assert.Equal(0, ContentBuilder.Cli.Run(["new", game], made, made));
        // Nothing is edited here, so no callback is passed; the run ends one frame after the new
        // game's own screen appears.
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" },
            "--headless", "--watch", game, "--count-from", "screen hello", "--frames", "1", "--verbose");

        Assert.True(code == 0, output);
        Assert.Contains("broadcast 3 LOADTABLE", output);
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("Exception", output);
    }

    [Fact]
    public void A_script_that_stops_compiling_is_named_and_the_game_keeps_running()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, _ =>
        {
            client.WaitForOutput("broadcast 3 LOADTABLE");
            Edit(content, FirstScreen, text => "local = 1\n" + text);
            client.WaitForOutput("watch: the content does not build");
        }, "--headless", "--watch", content, "--count-from", "watch: the content does not build", "--frames", "60");

        Assert.True(code == 0, output); // a second on, the game still runs and ends cleanly
        Assert.Contains("lua/UI/first_screen.lua:1:", output);
        Assert.DoesNotContain("launch: restart", output);
    }

    [DisplayFact]
    public void An_edited_click_handler_is_swapped_into_the_running_screen_without_a_restart()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            // the Restart button no longer restarts: it says what the screen holds
            Edit(content, FirstScreen, text => text.Replace("    GameLuaDebug.Log('restart asked from the first screen')\n    GameLogic.Instance:ReGameStart(true)\n",
                "    GameLuaDebug.Log('restart, edited: ' .. #hero_rows .. ' heroes, screen ' .. screen.Name)\n", StringComparison.Ordinal));
            // The click has to wait for the swap: the old handler would still restart the game,
            // and the run would not reach the line it counts from.
            client.WaitForOutput("watch: hot swap UI/first_screen");
            // The middle of the Restart button at (520, 560, 240 x 70): 520 + 120 = 640 and 560 +
            // 35 = 595.
            window.Click(640, 595);
        }, DrivenWindow.Option, "--verbose", "--watch", content, "--count-from", "restart, edited", "--frames", "1");

        Assert.True(code == 0, output);
        Assert.Contains("watch: hot swap UI/first_screen (1 functions)", output);
        // The count and the name come from values the new handler reads when clicked, so they show
        // that it is joined to the screen already open.
        Assert.Contains("restart, edited: 3 heroes, screen FirstScreen", output);
        Assert.DoesNotContain("launch: restart", output);
        // A second "screen home" would mean that the screen had been opened again and not patched
        // in place.
        Assert.Equal(1, ClientProcess.Occurrences(output, "screen home"));
    }

    [DisplayFact]
    public void Under_watch_the_heroes_fight_a_battle_to_its_end_and_the_server_answers_from_the_edited_tables()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        // Filled in by the callback and checked after the run, when the exit code and the output
        // are known.
        JsonNode? login = null, result = null;
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            // a hero row added, and the first stage paying more
            Edit(content, "table/hero.lua", text => text.Replace("    { id = 1003,",
                "    { id = 1009, name = '新剑士', name_en = 'New Swordsman', figure = 'swordsman', hp = 1000, atk = 100, speed = 1.0 },\n    { id = 1003,", StringComparison.Ordinal));
            Edit(content, "table/stage.lua", text => text.Replace("level = 1, gold = 120 }", "level = 1, gold = 777 }", StringComparison.Ordinal));
            // The first "screen home" belongs to the start, so the second tells that the game has
            // come up again after the edits. The requests below wait for it, as they must be
            // answered from the new tables.
            client.WaitForOutput("screen home", times: 2);
            // a new player of the running server, and its first win
            var server = Regex.Match(client.Output, @"local game server at (\S+)").Groups[1].Value;
            login = Post(server, "player/login", new JsonObject { ["account"] = "watcher" });
            // The token from the login ties the win to the new player, so the two posts must come
            // in this order.
            result = Post(server, "battle/result", new JsonObject { ["token"] = login["token"]!.GetValue<string>(), ["stage"] = 1, ["win"] = true });
            window.Click(120, 300); // the first screen's battle button
        }, DrivenWindow.Option, "--verbose", "--watch", content, "--count-from", "screen result", "--frames", "1");

        Assert.True(code == 0, output);
        // The heroes come in the order of the table's rows, not sorted by id: 1009 was inserted
        // ahead of 1003 and is listed there.
        Assert.Equal([1001, 1002, 1009, 1003], login!["player"]!["heroes"]!.AsArray().Select(h => h!["id"]!.GetValue<int>()));
        Assert.Equal(777, result!["reward"]!["gold"]!.GetValue<int>());
        Assert.Contains("screen battle", output);
        // the heroes' skeletons are drawn from their recipes, in the idle field and in the battle
        Assert.DoesNotContain("is not read loose", output);
        Assert.DoesNotContain("[Error]", output);
    }

    /// <summary>
    /// Sends one message as the form field "data" in plain JSON, and undoes the URL escaping of the
    /// answer before parsing it. The server address must end in a slash, as the message name is
    /// joined straight on to it. The call blocks, because the callback that uses it is not async.
    /// </summary>
    static JsonNode Post(string server, string message, JsonObject request)
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("data", request.ToJsonString())]);
        var answer = http.PostAsync(server + message + ".api", form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return JsonNode.Parse(Formats.UrlEscape.Unescape(answer))!;
    }

    [DisplayFact]
    public void Changed_art_shows_in_the_window_without_building_the_bundles()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var atlas = Path.Combine(client.AppDir, "Data/res/image/atlas/first_screen.res");
        var png = Path.Combine(client.Dir, "art.png");
        byte[]? built = null;
        var (code, output) = client.Run(null, _ =>
        {
            client.WaitForOutput("broadcast 3 LOADTABLE");
            // Read once the game has loaded its tables, to have the built bundle as it was before
            // the art changed; the same bytes after the run show that it was not rebuilt.
            built = File.ReadAllBytes(atlas);
            // 16 x 16 is 256 pixels of four bytes each, all opaque magenta, a colour easy to tell
            // from the panel's own art.
            using var magenta = new Texture(16, 16, Enumerable.Repeat(new byte[] { 255, 0, 255, 255 }, 256).SelectMany(p => p).ToArray());
            File.WriteAllBytes(Path.Combine(content, "bundles/image/atlas/first_screen/sprites/panel.png"), new Engine.Desktop.RaylibImageCodec().EncodePng(magenta));
            client.WaitForOutput("read loose: no build");
        }, "--watch", content, "--count-from", "read loose: no build", "--count-from", "screen home", "--frames", "30", "--screenshot", png, "--verbose");

        Assert.True(code == 0, output);
        Assert.Equal(1, ClientProcess.Occurrences(output, "watch: rebuilt in")); // the build at start only
        Assert.Equal(built, File.ReadAllBytes(atlas));
        // the hero panel (240, 150, 800 x 300) shows the new sprite at its lower left, where no text is
        var shot = new Screenshot(png);
        // The point lies 12 px in from the panel's left edge at 240 and 10 px above its bottom
        // edge at 150 + 300 = 450.
        Assert.Equal((255, 0, 255), shot.Pixel(252, 440));
    }
}
