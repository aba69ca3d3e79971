using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The server list: named server entries, each a flat set of named texts (address, channel, SDK kind,
/// switches). It comes in plain form, or enciphered entry by entry under a key store; lookups in the
/// enciphered form encipher the query and never decipher the whole list.
/// </summary>
public sealed class GameConfigLoader : SingleMonoPermanent<GameConfigLoader>
{
    /// <summary>The archive holding the texts "server", "key" and "server2".</summary>
    public const string SERVER_LIST_FILE = "config.res";

    internal static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The entry key; "" when the list is in plain form.</summary>
    public string keyStore = "";

    /// <summary>Server key → (name → text), in list order; every part enciphered when <see cref="keyStore"/> is set.</summary>
    public OrderedDictionary<string, Dictionary<string, string>> dict = new();

    /// <summary>
    /// The game server of this run (the local server, or the one the executable was pointed at), set
    /// by <see cref="ClientSetup"/>: every entry of the list is pointed at it each time the list loads,
    /// whichever copy was read, so it holds however the files are. Null keeps the list's own addresses.
    /// </summary>
    internal static string? RunServerUrl { get; set; }

    /// <summary>Loads the list once; later calls do nothing until <see cref="Destory"/>.</summary>
    public void Init()
    {
        if (dict.Count > 0)
        {
            Util.Log("GameConfigLoader 已经加载过配置，无需重复加载");
            return;
        }
        Destory();
        var (key, list) = ServerListSource.Load();
        keyStore = key;
        Fill(list);
        if (RunServerUrl is not { } url) return;
        foreach (var serverKey in dict.Keys.ToList()) SetValue(Decipher(serverKey), "server_url", url);
        Util.Log($"server list: every entry points at this run's game server {url}");
    }

    public void Destory()
    {
        keyStore = "";
        dict.Clear();
    }

    /// <summary>The text of name in the entry serverKey; "" when either is missing.</summary>
    public string GetValue(string serverKey, string key)
    {
        if (!dict.TryGetValue(Encipher(serverKey), out var entry) || !entry.TryGetValue(Encipher(key), out var value)) return "";
        return Decipher(value);
    }

    /// <summary>Sets a text in the loaded list (never in a file), making the entry when missing.</summary>
    public void SetValue(string serverKey, string key, string value)
    {
        var stored = Encipher(serverKey);
        if (!dict.TryGetValue(stored, out var entry)) dict[stored] = entry = new Dictionary<string, string>();
        entry[Encipher(key)] = Encipher(value);
    }

    /// <summary>The first entry in list order whose "server_url" is url; "" when none is.</summary>
    public string GetServerKeyByUrl(string url)
    {
        string name = Encipher("server_url"), value = Encipher(url);
        foreach (var (serverKey, entry) in dict)
        {
            if (entry.TryGetValue(name, out var v) && v == value) return Decipher(serverKey);
        }
        return "";
    }

    /// <summary>The whole list as indented JSON, deciphered.</summary>
    public string GetDictJsonString()
    {
        var root = new JsonObject();
        foreach (var (serverKey, entry) in dict)
        {
            var e = new JsonObject();
            foreach (var (name, value) in entry) e[Decipher(name)] = Decipher(value);
            root[Decipher(serverKey)] = e;
        }
        return root.ToJsonString(Indented);
    }

    /// <summary>Development tool: protects "Config/server.txt" and makes the key store and the enciphered list beside it.</summary>
    public void Editor_EncrpytServerJson()
    {
        if (!Util.isEditor)
        {
            Util.LogError("Editor_EncrpytServerJson Only Support Editor");
            return;
        }
        var dir = EngineLoop.Current.Device.PackagedDataDir + "/Config/";
        var server = File.ReadAllText(dir + "server.txt");
        Util.WriteText(dir + "server.txt", XXTEA.EncrpytWithHeadBob(server));
        var key = NewKeyStore();
        Util.WriteText(dir + "key.txt", XXTEA.EncrpytWithHeadBob(key));
        Util.WriteText(dir + "server2.txt", XXTEA.EncrpytWithHeadBob(EncipherList(XXTEA.DecryptWithHeadBob(server), key)));
        Util.Log("EncrpytServerJson OK");
    }

    /// <summary>Development tool: turns the three files back into plain text, the list deciphered.</summary>
    public void Editor_DecrpytServerJson()
    {
        if (!Util.isEditor)
        {
            Util.LogError("Editor_DecrpytServerJson Only Support Editor");
            return;
        }
        var dir = EngineLoop.Current.Device.PackagedDataDir + "/Config/";
        Util.WriteText(dir + "server.txt", XXTEA.DecryptWithHeadBob(File.ReadAllText(dir + "server.txt")));
        var key = XXTEA.DecryptWithHeadBob(File.ReadAllText(dir + "key.txt"));
        var list = ParseList(XXTEA.DecryptWithHeadBob(File.ReadAllText(dir + "server2.txt")));
        Util.WriteText(dir + "server2.txt", Transform(list, t => DecipherEntry(t, key)).ToJsonString(Indented));
        Util.WriteText(dir + "key.txt", key);
        Util.Log("DecrpytServerJson OK");
    }

    /// <summary>A new entry key: 6 lower-case hexadecimal characters from the digest of a random number.</summary>
    public static string NewKeyStore()
    {
        int n = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, 99_999_999);
        return MD5Tool.GetByteMD5(System.Text.Encoding.UTF8.GetBytes(n.ToString(CultureInfo.InvariantCulture)))[..6];
    }

    /// <summary>The enciphered form of a plain list: every server key, name and text under the entry key, as indented JSON.</summary>
    public static string EncipherList(string plainJson, string key) =>
        Transform(ParseList(plainJson), t => EncipherEntry(t, key)).ToJsonString(Indented);

    /// <summary>
    /// A member value as a text: a string as its characters, a number as its decimal text, a boolean as
    /// "True" or "False", an object or array as its JSON text; "" for none.
    /// </summary>
    public static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.True => "True",
        JsonValue v when v.GetValueKind() == JsonValueKind.False => "False",
        _ => node.ToJsonString(),
    };

    internal static JsonObject ParseList(string json) =>
        JsonText.ParseOutside(json) as JsonObject ?? throw new JsonException("the server list is not a JSON object");

    void Fill(JsonObject list)
    {
        foreach (var (serverKey, entry) in list)
        {
            var map = new Dictionary<string, string>();
            if (entry is JsonObject members)
            {
                foreach (var (name, value) in members) map[name] = TextOf(value);
            }
            dict[serverKey] = map;
        }
    }

    static JsonObject Transform(JsonObject list, Func<string, string> cipher)
    {
        var root = new JsonObject();
        foreach (var (serverKey, entry) in list)
        {
            var e = new JsonObject();
            if (entry is JsonObject members)
            {
                foreach (var (name, value) in members) e[cipher(name)] = cipher(TextOf(value));
            }
            root[cipher(serverKey)] = e;
        }
        return root;
    }

    string Encipher(string text) => keyStore.Length == 0 ? text : EncipherEntry(text, keyStore);
    string Decipher(string text) => keyStore.Length == 0 ? text : DecipherEntry(text, keyStore);

    static string EncipherEntry(string text, string key) => XXTEA.EncryptToBase64String(text, key);

    static string DecipherEntry(string text, string key)
    {
        try
        {
            return XXTEA.DecryptBase64StringToString(text, key) ?? throw new InvalidDataException("server list text does not decipher with the key store");
        }
        catch (FormatException e) { throw new InvalidDataException("server list text is not base64: " + text, e); }
    }
}
