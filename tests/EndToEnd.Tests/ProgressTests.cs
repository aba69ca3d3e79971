using Client;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// The player's progress through the real client and the real local server: the sample's player
/// scripts send the messages, the server keeps the state in a database in a temporary folder, and
/// both are started afresh between the rounds.
/// </summary>
public sealed class ProgressTests : IDisposable
{
    const string Account = "e2e-keeper";
    // the sample tables: start with 100 gold, stage 1 pays 120, hero level 1 → 2 costs 60
    const long Gold = 100 + 120 - 60;

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("progress");

    public void Dispose() => data.Delete(true);

    Task<DevServerHost> StartServer() => DevServerHost.StartAsync(DevServerFixture.Answers with { ResPath = "", DataDir = data.FullName });

    static LaunchWorld StartGame(DevServerHost server)
    {
        var world = new LaunchWorld(server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        Lua("player = require 'Net/player'");
        return world;
    }

    static object[] Lua(string text) => GameLua.Instance.luaenv!.DoString(text);

    /// <summary>Runs a call of the player script, its text up to the callback ("player.fetch("), and pumps until it answered; whether it succeeded.</summary>
    static bool Call(LaunchWorld world, string call)
    {
        Lua($"answered = nil; {call}function(ok) answered = ok end)");
        world.Pump(() => Lua("return answered")[0] != null);
        return (bool)Lua("return answered")[0];
    }

    static (long Gold, long Level, long Cleared) Progress() =>
        Lua("return player.player.gold, player.level(1001), player.player.cleared") is [long gold, long level, long cleared]
            ? (gold, level, cleared) : throw new InvalidOperationException("the script holds no player");

    [Fact]
    public async Task Progress_survives_a_restart_of_game_and_server_and_a_forged_result_gets_no_reward()
    {
        await using (var server = await StartServer())
        using (var world = StartGame(server))
        {
            Assert.True(Call(world, "player.login('" + Account + "', "));
            Assert.Equal((100L, 1L, 0L), Progress());

            // the battle's end: stage 1 won
            Assert.True(Call(world, "player.report_battle(1, true, "));
            Assert.Equal(120L, Lua("return player.last_reward.gold")[0]);
            Assert.True(Call(world, "player.level_up(1001, "));

            // forged: a stage not yet open, and the cleared stage again
            Assert.False(Call(world, "player.report_battle(3, true, "));
            Assert.Equal(3L, Lua("return player.last_code")[0]);
            Assert.True(Call(world, "player.report_battle(1, true, "));
            Assert.Equal(0L, Lua("return player.last_reward.gold")[0]);
            Assert.Equal((Gold, 2L, 1L), Progress());
            Assert.Empty(world.Errors);
        }

        await using (var server = await StartServer())
        using (var world = StartGame(server))
        {
            Assert.True(Call(world, "player.login('" + Account + "', "));
            Assert.True(Call(world, "player.fetch("));
            Assert.Equal((Gold, 2L, 1L), Progress());
            Assert.Equal(2L, Lua("return player.player.next")[0]);
            Assert.Empty(world.Errors);
        }
    }
}
