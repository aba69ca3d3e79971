using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formats;

namespace DevServer.Player;

/// <summary>
/// The sample game's server side: login (account → player, and a session token for the messages
/// after it), the player's state (in JSON, or in protocol buffers when the request's "format" is
/// "pb": <see cref="PlayerProto"/>), the reward of a reported battle, hero levels, the team, and orders
/// the server issues and then credits once paid. Amounts come from the tables, never from the
/// request: a battle result names only a stage and whether it was won, and only the first win of the
/// next open stage pays that stage's gold. An account's first login answers its credential, and a
/// later login without it is refused (see <see cref="AccountCredential"/>). Tokens live in memory
/// only, so after a restart of the server the client logs in again. The idle earnings, recruits and
/// the bag are in PlayerApi.Idle.cs and PlayerApi.Roster.cs; the developer tools' messages, answered
/// by a development server only, in PlayerApi.Gm.cs. <paramref name="clock"/> is the server's time.
/// </summary>
public sealed partial class PlayerApi(PlayerStore store, GameTables tables, TimeProvider clock, Func<bool> development)
{
    volatile GameTables tables = tables;

    /// <summary>The tables the messages are answered by; replaced, they answer every message from then on.</summary>
    public GameTables Tables { get => tables; set => tables = value; }

    public const string Login = "player/login";
    public const string Info = "player/info";
    public const string BattleResult = "battle/result";
    public const string LevelUp = "hero/levelup";
    public const string SetTeam = "team/set";
    public const string Order = "shop/order";
    public const string Buy = "shop/buy";
    public const string ClaimIdle = "idle/claim";
    public const string Recruit = "hero/recruit";
    public const string UseItem = "item/use";
    public const string GmGold = "gm/gold";
    public const string GmClear = "gm/clear";
    public const string GmReset = "gm/reset";

    /// <summary>Gold of a new player.</summary>
    public const long StartGold = 100;
    public const int TeamSize = 3;
    public const int MaxAccountLength = 64;
    public const int MaxOrderLength = 128;
    /// <summary>Unpaid orders kept a player: issuing one more forgets the oldest.</summary>
    public const int MaxUnpaidOrders = 20;

    static readonly JsonSerializerOptions compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly ConcurrentDictionary<string, long> sessions = new(StringComparer.Ordinal);

    /// <summary>The answer JSON of a player message; null for a message that is not one.</summary>
    public string? Answer(string message, string json)
    {
        Func<JsonObject, JsonObject>? handler = message switch
        {
            Login => LoginPlayer,
            Info => r => Session(r, p => r["format"]?.ToString() == "pb" ? OkProto(store.Get(p)!) : Ok(store.Get(p)!)),
            BattleResult => r => Session(r, p => Battle(p, r)),
            LevelUp => r => Session(r, p => RaiseLevel(p, r)),
            SetTeam => r => Session(r, p => Team(p, r)),
            Order => r => Session(r, p => IssueOrder(p, r)),
            Buy => r => Session(r, p => Purchase(p, r)),
            ClaimIdle => r => Session(r, Claim),
            Recruit => r => Session(r, p => RecruitHero(p, r)),
            UseItem => r => Session(r, p => Use(p, r)),
            GmGold => r => Developer(r, p => GiveGold(p, r)),
            GmClear => r => Developer(r, ClearStage),
            GmReset => r => Developer(r, ResetPlayer),
            _ => null,
        };
        if (handler == null) return null;
        JsonObject request;
        try { request = JsonText.ParseOutside(json) as JsonObject ?? throw new JsonException("not an object"); }
        catch (JsonException) { return Fail(PlayerCode.BadRequest, "the request is not a JSON object").ToJsonString(compact); }
        try { return handler(request).ToJsonString(compact); }
        catch (BadRequest e) { return Fail(PlayerCode.BadRequest, e.Message).ToJsonString(compact); }
    }

    /// <summary>
    /// A request's JSON with the value of its "credential" blanked, for keeping it; other text as it is,
    /// unless it names a credential and does not parse (a member given twice, say): then none of it is kept.
    /// </summary>
    public static string WithoutCredential(string json)
    {
        if (!json.Contains("\"credential\"", StringComparison.Ordinal)) return json;
        try
        {
            if (JsonText.ParseOutside(json) is not JsonObject o || !o.ContainsKey("credential")) return json;
            o["credential"] = "";
            return o.ToJsonString();
        }
        catch (JsonException) { return WithheldCredential; }
    }

    /// <summary>What is kept of a request that names a credential and is not JSON.</summary>
    const string WithheldCredential = "(not JSON, and it names a credential: not kept)";

    JsonObject LoginPlayer(JsonObject request)
    {
        var account = Text(request, "account", MaxAccountLength);
        if (account.Any(char.IsControl)) throw new BadRequest("\"account\" holds a control character");
        string? offered = request["credential"] is null ? null : Text(request, "credential", AccountCredential.MaxLength);
        string? issued = null;
        var state = store.InTransaction(() =>
        {
            var known = store.FindAccount(account);
            if (known is long id && store.Credential(id) is (byte[] salt, byte[] hash))
                return offered != null && AccountCredential.Matches(offered, salt, hash) ? store.Get(id) : null;
            // a new account gets a new credential, answered this once; an account kept from before
            // credentials takes the first one a login offers, or a new one
            long player = known ?? store.Create(account, NewPlayer, Now);
            if (known == null || offered == null) issued = AccountCredential.New();
            var (newSalt, newHash) = AccountCredential.Protect(issued ?? offered!);
            store.SetCredential(player, newSalt, newHash);
            return store.Get(player);
        });
        if (state == null) return Fail(PlayerCode.NotYourAccount, "the account belongs to another device: the login carries no credential of it or a wrong one");
        state = CountingIdle(state);
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // one session a player: a new login ends the one before
        foreach (var old in sessions.Where(s => s.Value == state.Id)) sessions.TryRemove(old);
        sessions[token] = state.Id;
        var answer = Ok(state);
        answer["token"] = token;
        if (issued != null) answer["credential"] = issued;
        return answer;
    }

    JsonObject Session(JsonObject request, Func<long, JsonObject> work)
    {
        var token = request["token"] is JsonValue v && v.TryGetValue<string>(out var t) ? t : "";
        if (!sessions.TryGetValue(token, out var player)) return Fail(PlayerCode.NotLoggedIn, "not logged in");
        return store.InTransaction(() => work(player));
    }

    JsonObject Battle(long player, JsonObject request)
    {
        long stage = Integer(request, "stage");
        bool won = request["win"] is JsonValue w && w.TryGetValue<bool>(out var b) ? b : throw new BadRequest("\"win\" must be true or false");
        var state = store.Get(player)!;
        int index = tables.Stages.ToList().FindIndex(s => s.Id == stage);
        if (index < 0 || index > state.Cleared) return Fail(PlayerCode.Refused, $"stage {stage} is not open");
        long gold = 0;
        // a loss, or a win of a stage cleared before, pays nothing
        if (won && index == state.Cleared)
        {
            gold = tables.Stages[index].Gold;
            store.AddGold(player, gold);
            store.SetCleared(player, index + 1);
        }
        var answer = Ok(store.Get(player)!);
        answer["reward"] = new JsonObject { ["gold"] = gold };
        return answer;
    }

    JsonObject RaiseLevel(long player, JsonObject request)
    {
        long hero = Integer(request, "hero");
        var state = store.Get(player)!;
        long level = state.Level(hero);
        if (level == 0) return Fail(PlayerCode.Refused, $"hero {hero} is not the player's");
        if (!tables.LevelCost.TryGetValue(level, out var cost)) return Fail(PlayerCode.TopLevel, $"hero {hero} is at the top level {level}");
        if (state.Gold < cost) return Fail(PlayerCode.NotEnoughGold, $"level {level + 1} costs {cost} gold, the player has {state.Gold}");
        SettleIdle(player);
        store.AddGold(player, -cost);
        store.SetLevel(player, hero, level + 1);
        return Ok(store.Get(player)!);
    }

    JsonObject Team(long player, JsonObject request)
    {
        if (request["team"] is not JsonArray array) throw new BadRequest("\"team\" must be an array of hero ids");
        var team = array.Select(n => n is JsonValue v && v.TryGetValue<long>(out var id) ? id : throw new BadRequest("\"team\" must be an array of hero ids")).ToList();
        var state = store.Get(player)!;
        if (team.Count is 0 or > TeamSize || team.Distinct().Count() != team.Count || team.Exists(h => state.Level(h) == 0))
            return Fail(PlayerCode.Refused, $"a team is 1 to {TeamSize} different heroes of the player's");
        SettleIdle(player);
        store.SetTeam(player, team);
        return Ok(store.Get(player)!);
    }

    JsonObject IssueOrder(long player, JsonObject request)
    {
        var product = Text(request, "product", MaxOrderLength);
        if (!tables.Products.ContainsKey(product)) return Fail(PlayerCode.Refused, $"no product \"{product}\"");
        var order = "order-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        store.IssueOrder(player, order, product, MaxUnpaidOrders);
        var answer = Ok(store.Get(player)!);
        answer["order"] = order;
        return answer;
    }

    JsonObject Purchase(long player, JsonObject request)
    {
        var order = Text(request, "order", MaxOrderLength);
        var product = Text(request, "product", MaxOrderLength);
        if (!tables.Products.TryGetValue(product, out var row)) return Fail(PlayerCode.Refused, $"no product \"{product}\"");
        // only an order this server issued to this player for this product is credited, and once
        var why = store.IssuedOrder(order) switch
        {
            null => "the server issued no such order",
            var (owner, _) when owner != player => "the order is another player's",
            var (_, issuedFor) when issuedFor != product => "the order is for another product",
            _ when store.OrderOwner(order) != null => "the order is credited already",
            _ => null,
        };
        if (why != null) return Fail(PlayerCode.BadOrder, why);
        store.AddOrder(player, order, product, row.Gold);
        store.AddGold(player, row.Gold);
        return Ok(store.Get(player)!);
    }

    /// <summary>What a new player starts with, and a reset player again.</summary>
    NewPlayer NewPlayer => new(StartGold, tables.Heroes, TeamSize, tables.Items.Values.Where(i => i.Start > 0).Select(i => (i.Id, i.Start)).ToList());

    /// <summary>The server's time in Unix seconds.</summary>
    long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    JsonObject Ok(PlayerState state)
    {
        var heroes = new JsonArray();
        foreach (var (hero, level) in state.Heroes) heroes.Add(new JsonObject { ["id"] = hero, ["level"] = level });
        var team = new JsonArray();
        foreach (var hero in state.Team) team.Add(hero);
        var bag = new JsonArray();
        foreach (var (item, count) in state.Bag) bag.Add(new JsonObject { ["id"] = item, ["count"] = count });
        var player = new JsonObject
        {
            ["id"] = state.Id, ["account"] = state.Account, ["gold"] = state.Gold, ["cleared"] = state.Cleared,
            ["next"] = Next(state), ["heroes"] = heroes, ["team"] = team, ["bag"] = bag, ["idle"] = Idle(state),
        };
        return new JsonObject { ["code"] = (int)PlayerCode.Ok, ["player"] = player };
    }

    /// <summary>The same answer with the player in protocol buffers (<see cref="PlayerProto"/>), in hex under "pb".</summary>
    JsonObject OkProto(PlayerState state) =>
        new() { ["code"] = (int)PlayerCode.Ok, ["pb"] = Convert.ToHexStringLower(PlayerProto.Encode(state, Next(state), IdleNow(state))) };

    /// <summary>The stage the next reward is for; 0 once every stage is cleared.</summary>
    long Next(PlayerState state) => state.Cleared < tables.Stages.Count ? tables.Stages[state.Cleared].Id : 0;

    static JsonObject Fail(PlayerCode code, string why) => new() { ["code"] = (int)code, ["errMsg"] = why };

    static long Integer(JsonObject request, string name) =>
        request[name] is JsonValue v && v.TryGetValue<long>(out var n) ? n : throw new BadRequest($"\"{name}\" must be an integer");

    static string Text(JsonObject request, string name, int maxLength) =>
        request[name] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length is > 0 && s.Length <= maxLength ? s
            : throw new BadRequest($"\"{name}\" must be a text of 1 to {maxLength} characters");

    sealed class BadRequest(string message) : Exception(message);
}
