/*
 * Starts a local server and the sample game against it, waits for the home screen, then checks the
 * exchange from three sides: the request the server recorded, the client's log line, and the
 * values the Lua script holds. The server keeps its data in a temporary folder, which is deleted
 * after the test method has released world and server.
 */
using Client;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>The sample's player script fetching the player's state in protocol buffers from the real local server, decoded with the scripts' pb module.</summary>
public sealed class PlayerProtoTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("player-proto");

    public void Dispose() => data.Delete(true);

    [Fact]
    public async Task After_the_login_the_player_script_holds_the_state_that_came_in_protocol_buffers()
    {
        await using var server = await DevServerHost.StartAsync(DevServerFixture.Answers with { ResPath = "", DataDir = data.FullName });
        using var world = new LaunchWorld(server.BaseUrl);
        world.Start();
        world.Pump(() => GameLua.Instance.luaenv?.DoString("return main.screen")[0] as string == "home", seconds: 60);

        Assert.Contains(server.Requests, r => r.Message == "player/info" && r.Json.Contains("\"format\":\"pb\"", StringComparison.Ordinal));
        Assert.Contains(world.Lines, l => l.Message.StartsWith("player: the state in protocol buffers, ", StringComparison.Ordinal));
        var r = GameLua.Instance.luaenv!.DoString("""
            local player = require('Net/player').player
            return player.account, player.gold, #player.heroes, player.heroes[1].level, table.concat(player.team, ','), player.next
            """);
        // Lua integers arrive as long, hence the L suffixes; an int here would not compare equal
        // inside the object array.
        Assert.Equal(new object[] { "desktop:" + world.Player, 100L, 3L, 1L, "1001,1002,1003", 1L }, r);
        Assert.Empty(world.Errors);
    }
}
