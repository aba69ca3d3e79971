using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// Server-list lookups over 200 entries: by entry and name, and the reverse lookup by address (the
/// one made on every change of the server address, which walks the list), in plain form beside the
/// key-store form, where every lookup enciphers its query and deciphers its answer.
/// </summary>
[MemoryDiagnoser]
public class ServerListBench
{
    const int Entries = 200;
    HeadlessHost? host;
    GameConfigLoader plain = null!, keyStore = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var list = new JsonObject();
        for (int i = 0; i < Entries; i++)
            list["s" + i] = new JsonObject { ["server_url"] = $"http://127.0.0.1:{9000 + i}/", ["channel"] = "c" + i, ["AnalyticsToolsCanUse"] = "True" };
        var json = list.ToJsonString();
        var key = GameConfigLoader.NewKeyStore();
        plain = Load("", json);
        keyStore = Load(key, GameConfigLoader.EncipherList(json, key));
    }

    static GameConfigLoader Load(string key, string json)
    {
        var loader = new SceneObject("list").AddComponent<GameConfigLoader>();
        loader.keyStore = key;
        foreach (var (serverKey, entry) in JsonNode.Parse(json)!.AsObject())
            loader.dict[serverKey] = entry!.AsObject().ToDictionary(m => m.Key, m => m.Value!.GetValue<string>());
        return loader;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public string PlainGetValue() => plain.GetValue("s150", "channel");

    [Benchmark]
    public string KeyStoreGetValue() => keyStore.GetValue("s150", "channel");

    [Benchmark]
    public string PlainByUrl() => plain.GetServerKeyByUrl("http://127.0.0.1:9199/");

    [Benchmark]
    public string KeyStoreByUrl() => keyStore.GetServerKeyByUrl("http://127.0.0.1:9199/");
}
