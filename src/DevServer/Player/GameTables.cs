namespace DevServer.Player;

/// <summary>One stage: its id in play order and the gold its first win pays.</summary>
public sealed record StageRow(long Id, long Gold);

/// <summary>One shop product: the gold a paid order of it adds.</summary>
public sealed record ProductRow(string Id, long Gold);

/// <summary>
/// The sample game's tables the server checks against, read from the table folder the client's table
/// pack is built from: heroes ("hero.lua"), stages ("stage.lua"), level costs ("hero_level.lua") and
/// shop products ("shop.lua"). Every reward, cost and price the server applies comes from here, never
/// from a request.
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

    GameTables(List<long> heroes, List<StageRow> stages, Dictionary<long, long> levelCost, Dictionary<string, ProductRow> products)
    {
        Heroes = heroes;
        Stages = stages;
        LevelCost = levelCost;
        Products = products;
    }

    /// <summary>Reads the four tables of a folder; a missing or malformed one throws <see cref="InvalidDataException"/> naming it.</summary>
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
        if (heroes.Count == 0 || stages.Count == 0) throw new InvalidDataException($"the server's tables in {folder} hold no heroes or no stages");
        return new GameTables(heroes, stages, levelCost, products);
    }

    static long Gold(Dictionary<string, object> row, string table)
    {
        long gold = LuaTableFile.Integer(row, "gold", table);
        return gold >= 0 ? gold : throw new InvalidDataException($"table {table}: a row has a negative \"gold\" ({gold})");
    }

    /// <summary>The table folder copied beside the server by its build.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "tables");
}
