namespace DevServer.Player;

/// <summary>One stage: its id in play order and the gold its first win pays.</summary>
public sealed record StageRow(long Id, long Gold);

/// <summary>One shop product: the gold a paid order of it adds.</summary>
public sealed record ProductRow(string Id, long Gold);

/// <summary>One item of the bag: the levels a use gives a hero, and how many a new player has.</summary>
public sealed record ItemRow(long Id, long Levels, long Start);

/// <summary>
/// The sample game's tables the server checks against, read from the table folder the client's table
/// pack is built from: heroes ("hero.lua"), stages ("stage.lua"), level costs ("hero_level.lua"),
/// shop products ("shop.lua"), idle earnings ("idle.lua"), recruits ("recruit.lua") and the bag's items
/// ("item.lua"). Every reward, cost and price the server applies comes from here, never from a request.
/// </summary>
public sealed class GameTables
{
    /// <summary>Hero ids, in table order: a new player owns each at level 1.</summary>
    public IReadOnlyList<long> Heroes { get; }
    /// <summary>Stages in play order.</summary>
    public IReadOnlyList<StageRow> Stages { get; }
    /// <summary>Level → gold to rise from it; the top level has no entry.</summary>
    public IReadOnlyDictionary<long, long> LevelCost { get; }
    public IReadOnlyDictionary<string, ProductRow> Products { get; }
    /// <summary>Level → gold a hero of the team at that level earns on the idle field each minute; a level without a row earns nothing.</summary>
    public IReadOnlyDictionary<long, long> IdleGold { get; }
    /// <summary>Hero → gold it is recruited for: the heroes a player can have beyond those a new player owns.</summary>
    public IReadOnlyDictionary<long, long> Recruits { get; }
    public IReadOnlyDictionary<long, ItemRow> Items { get; }

    GameTables(List<long> heroes, List<StageRow> stages, Dictionary<long, long> levelCost, Dictionary<string, ProductRow> products,
        Dictionary<long, long> idleGold, Dictionary<long, long> recruits, Dictionary<long, ItemRow> items)
    {
        Heroes = heroes;
        Stages = stages;
        LevelCost = levelCost;
        Products = products;
        IdleGold = idleGold;
        Recruits = recruits;
        Items = items;
    }

    /// <summary>Reads the tables of a folder; a missing or malformed one throws <see cref="InvalidDataException"/> naming it.</summary>
    public static GameTables Load(string folder)
    {
        List<Dictionary<string, object>> Rows(string name)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) throw new InvalidDataException($"the server's table {path} is missing");
            return LuaTableFile.Read(path);
        }
        var heroes = Rows("hero.lua").Select(r => LuaTableFile.Integer(r, "id", "hero")).ToList();
        var stages = Rows("stage.lua").Select(r => new StageRow(LuaTableFile.Integer(r, "id", "stage"), Gold(r, "stage"))).ToList();
        var levelCost = new Dictionary<long, long>();
        foreach (var r in Rows("hero_level.lua")) levelCost[LuaTableFile.Integer(r, "level", "hero_level")] = Gold(r, "hero_level");
        var products = new Dictionary<string, ProductRow>(StringComparer.Ordinal);
        foreach (var r in Rows("shop.lua"))
        {
            var id = LuaTableFile.Text(r, "id", "shop");
            products[id] = new ProductRow(id, Gold(r, "shop"));
        }
        var idleGold = new Dictionary<long, long>();
        foreach (var r in Rows("idle.lua")) idleGold[LuaTableFile.Integer(r, "level", "idle")] = Gold(r, "idle");
        var recruits = new Dictionary<long, long>();
        foreach (var r in Rows("recruit.lua")) recruits[LuaTableFile.Integer(r, "hero", "recruit")] = Gold(r, "recruit");
        var items = new Dictionary<long, ItemRow>();
        foreach (var r in Rows("item.lua"))
        {
            var item = new ItemRow(LuaTableFile.Integer(r, "id", "item"), LuaTableFile.Integer(r, "levels", "item"), LuaTableFile.Integer(r, "start", "item"));
            if (item.Levels < 1 || item.Start < 0) throw new InvalidDataException($"table item: item {item.Id} gives {item.Levels} levels and starts at {item.Start}: levels must be above 0, start not below");
            items[item.Id] = item;
        }
        if (heroes.Count == 0 || stages.Count == 0) throw new InvalidDataException($"the server's tables in {folder} hold no heroes or no stages");
        if (recruits.Keys.Where(heroes.Contains).ToList() is [var owned, ..])
            throw new InvalidDataException($"table recruit: hero {owned} is a new player's already (table hero)");
        return new GameTables(heroes, stages, levelCost, products, idleGold, recruits, items);
    }

    static long Gold(Dictionary<string, object> row, string table)
    {
        long gold = LuaTableFile.Integer(row, "gold", table);
        return gold >= 0 ? gold : throw new InvalidDataException($"table {table}: a row has a negative \"gold\" ({gold})");
    }

    /// <summary>The table folder copied beside the server by its build.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "tables");
}
