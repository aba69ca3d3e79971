/*
 * Checks where GameConfigLoader gets its server list and how it answers lookups. Tests write lists
 * into the packaged or writable directory of a BootFixture, then call Init on the shared
 * GameConfigLoader.Instance, so the files must be in place first. A loaded instance ignores a
 * further Init until Destory is called. The writable copy is preferred, the packaged one is the
 * fallback, and a packaged list that cannot be parsed makes Init throw.
 */
using System.Text.Json.Nodes;

namespace Client.Tests.boot;

public class GameConfigLoaderTests
{
    /// <summary>
    /// B and C share an address so that the lookup by address has a tie to settle, and A holds a
    /// JSON boolean and a number to show how values that are not strings turn into text.
    /// </summary>
    const string List = """
        {
          "A": { "server_url": "http://u1/", "channel": "c", "AnalyticsToolsCanUse": true, "sdkType": 2 },
          "B": { "server_url": "http://u2/", "channel": "d" },
          "C": { "server_url": "http://u2/", "channel": "e" }
        }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lookups_give_the_same_answers_in_plain_and_key_store_form(bool keyStore)
    {
        using var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, List, keyStore);
        var loader = GameConfigLoader.Instance;
        loader.Init();

        // Only the key store form leaves six key store items and hides the plain name "A" from
        // dict, so comparing both facts with the theory's argument checks the two forms with the
        // same lines.
        Assert.Equal(keyStore, loader.keyStore.Length == 6);
        Assert.Equal(keyStore, !loader.dict.ContainsKey("A")); // enciphered keys only
        Assert.Equal("c", loader.GetValue("A", "channel"));
        // JSON true comes back as "True" with a capital, the .NET spelling, so callers that
        // compare text must not expect "true".
        Assert.Equal("True", loader.GetValue("A", "AnalyticsToolsCanUse"));
        Assert.Equal("2", loader.GetValue("A", "sdkType"));
        Assert.Equal("", loader.GetValue("A", "missing"));
        Assert.Equal("", loader.GetValue("Z", "channel"));
        Assert.Equal("A", loader.GetServerKeyByUrl("http://u1/"));
        Assert.Equal("B", loader.GetServerKeyByUrl("http://u2/")); // the first in list order
        Assert.Equal("", loader.GetServerKeyByUrl("http://u3/"));

        // "N" is not in the list, so SetValue has to create the entry, and the lookup by address
        // must find it at once.
        loader.SetValue("N", "server_url", "http://u9/");
        Assert.Equal("N", loader.GetServerKeyByUrl("http://u9/"));
        // The exported text carries readable names in both forms, in list order with the added
        // entry last, so enciphered keys never leak into it.
        var whole = JsonNode.Parse(loader.GetDictJsonString())!.AsObject();
        Assert.Equal(["A", "B", "C", "N"], whole.Select(e => e.Key));
        Assert.Equal("e", whole["C"]!["channel"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_runs_game_server_given_at_set_up_is_every_entrys_address_in_either_form(bool keyStore)
    {
        using var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, List, keyStore);
        // The address is handed over before Init and replaces the server_url of A, B and C alike.
        // All three then tie in the lookup by address, which is why "A", the first, is the answer,
        // while other fields such as B's channel keep their listed values.
        ClientSetup.Install(f.Host.Loop, "http://127.0.0.1:9/");
        var loader = GameConfigLoader.Instance;
        loader.Init();

        Assert.All(["A", "B", "C"], key => Assert.Equal("http://127.0.0.1:9/", loader.GetValue(key, "server_url")));
        Assert.Equal("A", loader.GetServerKeyByUrl("http://127.0.0.1:9/"));
        Assert.Equal("d", loader.GetValue("B", "channel"));
    }

    [Fact]
    public void A_text_without_the_marker_is_used_as_it_is_and_a_second_Init_changes_nothing()
    {
        using var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, List, protect: false);
        var loader = GameConfigLoader.Instance;
        loader.Init();
        Assert.True(f.Logged("无加密,无需重复解密", LogLevel.Info));
        // The edit lives only in memory and serves as a witness: had the second Init read the file
        // again, the channel would be back to "c".
        loader.SetValue("A", "channel", "changed");
        loader.Init();
        Assert.Equal("changed", loader.GetValue("A", "channel"));
        Assert.True(f.Logged("GameConfigLoader 已经加载过配置，无需重复加载", LogLevel.Info));

        // Destory discards the loaded entries along with the edit, so this Init reads the file
        // again and gives "c".
        loader.Destory();
        loader.Init();
        Assert.Equal("c", loader.GetValue("A", "channel"));
    }

    [Fact]
    public void A_downloaded_list_wins_and_a_damaged_one_falls_back_to_the_packaged_list()
    {
        using var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, List);
        f.WriteServerList(f.WritableDir, """{ "A": { "channel": "downloaded" } }""", keyStore: true);
        var loader = GameConfigLoader.Instance;
        loader.Init();
        Assert.Equal("downloaded", loader.GetValue("A", "channel"));

        // The marker in front announces enciphered text, but the rest contains a space and "!" and
        // is not base64, so decoding fails and the packaged list has to answer.
        File.WriteAllText(Path.Combine(f.WritableDir, "Config", "server2.txt"), XXTEA.HEAD_BOB + "not base64!");
        loader.Destory();
        loader.Init();
        Assert.Equal("c", loader.GetValue("A", "channel"));
        Assert.True(f.Logged("the packaged server list is used"));
    }

    [Fact]
    public void A_damaged_downloaded_archive_falls_back_to_the_packaged_archive()
    {
        using var f = new BootFixture();
        // With bundles on, the list is read from the archive SERVER_LIST_FILE, so both directories
        // get a file of that name: a real archive in the packaged one, stray bytes in the writable
        // one.
        GameConst.IsUseBundle = true;
        File.WriteAllBytes(Path.Combine(f.PackagedDir, GameConfigLoader.SERVER_LIST_FILE),
            new BundleWriter().AddText("server", XXTEA.EncrpytWithHeadBob(List)).ToArray());
        File.WriteAllBytes(Path.Combine(f.WritableDir, GameConfigLoader.SERVER_LIST_FILE), "not a bundle"u8.ToArray());
        var loader = GameConfigLoader.Instance;
        loader.Init();
        Assert.Equal("c", loader.GetValue("A", "channel"));
        Assert.True(f.Logged("the packaged server list is used"));
    }

    [Fact]
    public void Without_bundles_and_without_loose_files_the_archive_is_read()
    {
        using var f = new BootFixture(); // bundles off
        // No loose list is written here, so the archive is the only source left, even though
        // bundles are off.
        File.WriteAllBytes(Path.Combine(f.PackagedDir, GameConfigLoader.SERVER_LIST_FILE),
            new BundleWriter().AddText("server", XXTEA.EncrpytWithHeadBob(List)).ToArray());
        var loader = GameConfigLoader.Instance;
        loader.Init();
        Assert.Equal("c", loader.GetValue("A", "channel"));
    }

    [Fact]
    public void A_packaged_list_that_is_not_json_stops_the_load()
    {
        using var f = new BootFixture();
        // The array is never closed. The packaged list is the last resort, so the parse error must
        // reach the caller of Init; ThrowsAny also accepts exception types derived from
        // JsonException.
        f.WriteServerList(f.PackagedDir, "[1, 2");
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GameConfigLoader.Instance.Init());
    }
}
