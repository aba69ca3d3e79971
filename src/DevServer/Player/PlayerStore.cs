using Microsoft.Data.Sqlite;

namespace DevServer.Player;

/// <summary>
/// The players' state in SQLite: one file "player.db" in the server's data folder, or a private
/// in-memory database when the server has none (it lasts as long as the store). One connection, and
/// every call made inside InTransaction, under one lock, so a change is written whole or not at all and two
/// requests of the same player cannot both spend the same gold. Every value goes in as a parameter.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const string FileName = "player.db";

    readonly SqliteConnection connection;
    readonly Lock gate = new();
    SqliteTransaction? transaction;

    PlayerStore(SqliteConnection connection) => this.connection = connection;

    /// <summary>Opens (creating when needed) the database of a data folder; "" keeps it in memory.</summary>
    public static PlayerStore Open(string dataDir)
    {
        string source = ":memory:";
        if (dataDir.Length > 0)
        {
            Directory.CreateDirectory(dataDir);
            source = Path.Combine(dataDir, FileName);
        }
        // no pooling: closing the store closes the file, so a server started again on the folder opens it afresh
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString());
        try
        {
            connection.Open();
            var store = new PlayerStore(connection);
            store.Execute("""
                CREATE TABLE IF NOT EXISTS player (id INTEGER PRIMARY KEY, account TEXT NOT NULL UNIQUE, gold INTEGER NOT NULL, cleared INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS hero (player INTEGER NOT NULL REFERENCES player(id), hero INTEGER NOT NULL, level INTEGER NOT NULL, PRIMARY KEY (player, hero));
                CREATE TABLE IF NOT EXISTS team (player INTEGER NOT NULL REFERENCES player(id), slot INTEGER NOT NULL, hero INTEGER NOT NULL, PRIMARY KEY (player, slot));
                CREATE TABLE IF NOT EXISTS purchase (order_id TEXT PRIMARY KEY, player INTEGER NOT NULL REFERENCES player(id), product TEXT NOT NULL, gold INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS credential (player INTEGER PRIMARY KEY REFERENCES player(id), salt BLOB NOT NULL, hash BLOB NOT NULL);
                CREATE TABLE IF NOT EXISTS shop_order (order_id TEXT PRIMARY KEY, player INTEGER NOT NULL REFERENCES player(id), product TEXT NOT NULL);
                """);
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs work in one transaction under the store's lock: committed when it returns, rolled back when it throws.</summary>
    public T InTransaction<T>(Func<T> work)
    {
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            transaction = tx;
            try
            {
                var result = work();
                tx.Commit();
                return result;
            }
            finally { transaction = null; }
        }
    }

    public long? FindAccount(string account) =>
        Scalar("SELECT id FROM player WHERE account = $account", ("$account", account)) is long id ? id : null;

    /// <summary>A new player with the given gold and heroes at level 1; the team is the first heroes.</summary>
    public long Create(string account, long gold, IReadOnlyList<long> heroes, int teamSize)
    {
        long id = (long)Scalar("INSERT INTO player (account, gold, cleared) VALUES ($account, $gold, 0) RETURNING id", ("$account", account), ("$gold", gold))!;
        foreach (var hero in heroes) Execute("INSERT INTO hero (player, hero, level) VALUES ($p, $h, 1)", ("$p", id), ("$h", hero));
        SetTeam(id, heroes.Take(teamSize).ToList());
        return id;
    }

    public PlayerState? Get(long id)
    {
        var player = Rows("SELECT account, gold, cleared FROM player WHERE id = $p", ("$p", id));
        if (player.Count == 0) return null;
        var heroes = Rows("SELECT hero, level FROM hero WHERE player = $p ORDER BY rowid", ("$p", id)).Select(r => ((long)r[0], (long)r[1])).ToList();
        var team = Rows("SELECT hero FROM team WHERE player = $p ORDER BY slot", ("$p", id)).Select(r => (long)r[0]).ToList();
        var (account, gold, cleared) = ((string)player[0][0], (long)player[0][1], (long)player[0][2]);
        return new PlayerState(id, account, gold, (int)cleared, heroes, team);
    }

    public void AddGold(long player, long gold) => Execute("UPDATE player SET gold = gold + $g WHERE id = $p", ("$g", gold), ("$p", player));

    public void SetCleared(long player, int cleared) => Execute("UPDATE player SET cleared = $c WHERE id = $p", ("$c", cleared), ("$p", player));

    public void SetLevel(long player, long hero, long level) =>
        Execute("UPDATE hero SET level = $l WHERE player = $p AND hero = $h", ("$l", level), ("$p", player), ("$h", hero));

    public void SetTeam(long player, IReadOnlyList<long> heroes)
    {
        Execute("DELETE FROM team WHERE player = $p", ("$p", player));
        for (int slot = 0; slot < heroes.Count; slot++)
            Execute("INSERT INTO team (player, slot, hero) VALUES ($p, $s, $h)", ("$p", player), ("$s", slot + 1), ("$h", heroes[slot]));
    }

    /// <summary>The salt and hash of an account's credential; null for an account made before credentials were kept.</summary>
    public (byte[] Salt, byte[] Hash)? Credential(long player) =>
        Rows("SELECT salt, hash FROM credential WHERE player = $p", ("$p", player)) is [var row] ? ((byte[])row[0], (byte[])row[1]) : null;

    public void SetCredential(long player, byte[] salt, byte[] hash) =>
        Execute("INSERT OR REPLACE INTO credential (player, salt, hash) VALUES ($p, $s, $h)", ("$p", player), ("$s", salt), ("$h", hash));

    /// <summary>
    /// An order the server issued to a player for a product, not yet paid. Of a player's unpaid orders
    /// only the newest <paramref name="keepUnpaid"/> are kept: an older one, never paid, is forgotten.
    /// </summary>
    public void IssueOrder(long player, string order, string product, int keepUnpaid)
    {
        Execute("INSERT INTO shop_order (order_id, player, product) VALUES ($o, $p, $pr)", ("$o", order), ("$p", player), ("$pr", product));
        Execute("""
            DELETE FROM shop_order WHERE order_id IN (
                SELECT order_id FROM shop_order WHERE player = $p AND order_id NOT IN (SELECT order_id FROM purchase)
                ORDER BY rowid DESC LIMIT -1 OFFSET $keep)
            """, ("$p", player), ("$keep", keepUnpaid));
    }

    /// <summary>The player and product an order was issued for, when the server issued it.</summary>
    public (long Player, string Product)? IssuedOrder(string order) =>
        Rows("SELECT player, product FROM shop_order WHERE order_id = $o", ("$o", order)) is [var row] ? ((long)row[0], (string)row[1]) : null;

    /// <summary>The player an order was credited to, when it was.</summary>
    public long? OrderOwner(string order) =>
        Scalar("SELECT player FROM purchase WHERE order_id = $o", ("$o", order)) is long p ? p : null;

    public void AddOrder(long player, string order, string product, long gold) =>
        Execute("INSERT INTO purchase (order_id, player, product, gold) VALUES ($o, $p, $pr, $g)", ("$o", order), ("$p", player), ("$pr", product), ("$g", gold));

    SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    void Execute(string sql, params (string, object)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    List<object[]> Rows(string sql, params (string, object)[] parameters)
    {
        using var command = Command(sql, parameters);
        using var read = command.ExecuteReader();
        var rows = new List<object[]>();
        while (read.Read())
        {
            var row = new object[read.FieldCount];
            read.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    object? Scalar(string sql, params (string, object)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}
