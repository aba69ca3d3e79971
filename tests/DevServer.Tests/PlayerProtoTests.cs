using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;
using ContentBuilder;
using DevServer.Player;

namespace DevServer.Tests;

/// <summary>The player's state in protocol buffers, read by protoc with the sample's .proto, against the same state in JSON.</summary>
public sealed class PlayerProtoTests : IAsyncLifetime
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("players");
    readonly HeadlessHost host = new();
    DevServerHost server = null!;

    public async Task InitializeAsync() => server = await DevServerHost.StartAsync(new DevServerSettings { DataDir = data.FullName });

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        host.Dispose();
        data.Delete(true);
    }

    static string ProtoFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../content/sample/bundles/proto"));

    [Fact]
    public void Asked_for_protocol_buffers_the_info_answers_the_state_the_json_holds()
    {
        var wire = new PlayerWire(host, server);
        wire.Login("玩家 pb");
        Assert.Equal(0, PlayerWire.Code(wire.Call(PlayerApi.BattleResult, new JsonObject { ["stage"] = 1, ["win"] = true })));
        Assert.Equal(0, PlayerWire.Code(wire.Call(PlayerApi.SetTeam, new JsonObject { ["team"] = new JsonArray(1003, 1001) })));
        var json = wire.Player();
        var answer = wire.Call(PlayerApi.Info, new JsonObject { ["format"] = "pb" });
        Assert.Equal(0, PlayerWire.Code(answer));
        Assert.Null(answer["player"]);

        var bytes = Convert.FromHexString(answer["pb"]!.GetValue<string>());
        var text = Encoding.UTF8.GetString(ProtoCompiler.Run(["--proto_path=.", "--decode=sample.Player", "player.proto"], bytes, ProtoFolder()));
        var heroes = string.Concat(json["heroes"]!.AsArray().Select(h => $"heroes {{ id: {h!["id"]} level: {h["level"]} }} "));
        var team = string.Concat(json["team"]!.AsArray().Select(h => $"team: {h} "));
        var bag = string.Concat(json["bag"]!.AsArray().Select(i => $"bag {{ id: {i!["id"]} count: {i["count"]} }} "));
        var idle = json["idle"]!;
        var idleText = $"idle {{ rate: {idle["rate"]} {(idle["seconds"]!.GetValue<long>() > 0 ? $"seconds: {idle["seconds"]} " : "")}{(idle["gold"]!.GetValue<long>() > 0 ? $"gold: {idle["gold"]} " : "")}cap: {idle["cap"]} }}";
        Assert.Equal($"id: {json["id"]} account: \"\\347\\216\\251\\345\\256\\266 pb\" gold: {json["gold"]} cleared: 1 next: {json["next"]} {heroes}{team}{bag}{idleText}".Trim(),
            System.Text.RegularExpressions.Regex.Replace(text, @"\s+", " ").Trim());
    }
}
