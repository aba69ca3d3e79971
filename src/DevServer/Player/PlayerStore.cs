using System.Globalization;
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

    /// <summary>The tables, each created when missing; a database whose table of one of these names is made otherwise is not ours.</summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS player (id INTEGER PRIMARY KEY, account TEXT NOT NULL UNIQUE, gold INTEGER NOT NULL, cleared INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS hero (player INTEGER NOT NULL REFERENCES player(id), hero INTEGER NOT NULL, level INTEGER NOT NULL, PRIMARY KEY (player, hero));
        CREATE TABLE IF NOT EXISTS team (player INTEGER NOT NULL REFERENCES player(id), slot INTEGER NOT NULL, hero INTEGER NOT NULL, PRIMARY KEY (player, slot));
        CREATE TABLE IF NOT EXISTS purchase (order_id TEXT PRIMARY KEY, player INTEGER NOT NULL REFERENCES player(id), product TEXT NOT NULL, gold INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS credential (player INTEGER PRIMARY KEY REFERENCES player(id), salt BLOB NOT NULL, hash BLOB NOT NULL);
        CREATE TABLE IF NOT EXISTS shop_order (order_id TEXT PRIMARY KEY, player INTEGER NOT NULL REFERENCES player(id), product TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS idle (player INTEGER PRIMARY KEY REFERENCES player(id), since INTEGER NOT NULL, settled INTEGER NOT NULL, banked INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS bag (player INTEGER NOT NULL REFERENCES player(id), item INTEGER NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (player, item));
        """;

    readonly SqliteConnection connection;
    readonly Lock gate = new();
    SqliteTransaction? transaction;

    PlayerStore(SqliteConnection connection, string? notice)
    {
        this.connection = connection;
        Notice = notice;
    }

    /// <summary>What was wrong with the data folder at open and what was done about it, in one line; null when it opened as it was.</summary>
    public string? Notice { get; }

    /// <summary>
    /// Opens (creating when needed) the database of a data folder; "" keeps it in memory. What cannot
    /// be used — a file that is not a database or is damaged, a database whose tables are another
    /// program's, a folder in the database's place, a file in the data folder's place — is moved aside
    /// under its name + ".bad-" + the time (kept, never deleted) and a new database made. When that
    /// cannot be done, or the database fails otherwise (another process holds it, say, so it must not
    /// be moved), the players are kept in memory for as long as the store lasts. <see cref="Notice"/> says which.
    /// </summary>
    public static PlayerStore Open(string dataDir)
    {
        if (dataDir.Length == 0) return new PlayerStore(Connect(":memory:"), null);
        var notes = new List<string>();
        try { return new PlayerStore(OpenFolder(dataDir, notes), notes.Count > 0 ? string.Join("; ", notes) : null); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            notes.Add($"the players' database in {dataDir} can be neither used nor moved aside and made anew ({e.Message}): the players are kept in memory until the server stops");
            return new PlayerStore(Connect(":memory:"), string.Join("; ", notes));
        }
    }

    static SqliteConnection OpenFolder(string dataDir, List<string> notes)
    {
        if (File.Exists(dataDir)) notes.Add($"{dataDir} is a file, not the players' folder: it is kept as {MoveAside(dataDir)} and a new folder made");
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        if (Directory.Exists(path)) notes.Add($"the players' database {path} is a folder: it is kept as {MoveAside(path)} and a new database made");
        try { return Connect(path); }
        catch (Exception e) when (e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT } or ForeignSchemaException)
        {
            var what = e is ForeignSchemaException ? $"has tables of another schema ({e.Message})" : $"cannot be used ({e.Message})";
            var kept = MoveAside(path);
            foreach (var suffix in JournalSuffixes) if (File.Exists(path + suffix)) File.Move(path + suffix, Path.Combine(dataDir, kept + suffix));
            notes.Add($"the players' database {path} {what}: it is kept as {kept} and a new one made");
            return Connect(path);
        }
    }

    /// <summary>The files SQLite may keep beside a database, which belong to it alone.</summary>
    static readonly string[] JournalSuffixes = ["-journal", "-wal", "-shm"];

    /// <summary>Moves a file or folder to a free name + ".bad-" + the time beside it; the new name (without folder).</summary>
    static string MoveAside(string path)
    {
        var stamp = path + ".bad-" + Formats.WallClock.Provider.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return Path.GetFileName(target);
    }

    /// <summary>
    /// A connection with the tables in place. The database is checked before anything is written to
    /// it, so a damaged or foreign file fails here, as it was, not at a player's request.
    /// </summary>
    static SqliteConnection Connect(string source)
    {
        // no pooling: closing the store closes the file, so a server started again on the folder opens it afresh
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString());
        try
        {
            connection.Open();
            var check = Run(connection, "PRAGMA quick_check");
            if (check is not [["ok"]])
                throw new SqliteException("the integrity check finds " + string.Join(", ", check.Select(r => r[0])), SQLitePCL.raw.SQLITE_CORRUPT);
            if (Foreign(connection) is { } foreign) throw new ForeignSchemaException(foreign);
            MakeTables(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Our tables that the database makes otherwise than <see cref="Schema"/> does, named; null when none.</summary>
    static string? Foreign(SqliteConnection connection)
    {
        using var reference = new SqliteConnection("Data Source=:memory:");
        reference.Open();
        MakeTables(reference);
        const string tables = "SELECT name, sql FROM sqlite_master WHERE type = 'table' ORDER BY name";
        var ours = Run(reference, tables).ToDictionary(r => (string)r[0], r => (string)r[1], StringComparer.Ordinal);
        var differing = Run(connection, tables).Where(r => ours.TryGetValue((string)r[0], out var sql) && sql != (string)r[1]).Select(r => (string)r[0]).ToList();
        return differing.Count > 0 ? string.Join(", ", differing) : null;
    }

    static void MakeTables(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    static List<object[]> Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return ReadAll(command);
    }

    sealed class ForeignSchemaException(string tables) : Exception(tables);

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

    /// <summary>A new player made from <paramref name="start"/>; its idle earnings count from <paramref name="now"/> (Unix seconds).</summary>
    public long Create(string account, NewPlayer start, long now)
    {
        long id = (long)Scalar("INSERT INTO player (account, gold, cleared) VALUES ($account, 0, 0) RETURNING id", ("$account", account))!;
        Fill(id, start, now);
        return id;
    }

    /// <summary>A player as new again, from <paramref name="start"/>: its account, credential and paid orders stay.</summary>
    public void Reset(long player, NewPlayer start, long now)
    {
        foreach (var table in (string[])["hero", "team", "bag", "idle"]) Execute($"DELETE FROM {table} WHERE player = $p", ("$p", player));
        Fill(player, start, now);
    }

    void Fill(long player, NewPlayer start, long now)
    {
        Execute("UPDATE player SET gold = $g, cleared = 0 WHERE id = $p", ("$g", start.Gold), ("$p", player));
        foreach (var hero in start.Heroes) AddHero(player, hero);
        SetTeam(player, start.Heroes.Take(start.TeamSize).ToList());
        foreach (var (item, count) in start.Bag) SetItems(player, item, count);
        SetIdle(player, IdleCount.From(now));
    }

    public PlayerState? Get(long id)
    {
        var player = Rows("SELECT account, gold, cleared FROM player WHERE id = $p", ("$p", id));
        if (player.Count == 0) return null;
        var heroes = Rows("SELECT hero, level FROM hero WHERE player = $p ORDER BY rowid", ("$p", id)).Select(r => ((long)r[0], (long)r[1])).ToList();
        var team = Rows("SELECT hero FROM team WHERE player = $p ORDER BY slot", ("$p", id)).Select(r => (long)r[0]).ToList();
        var bag = Rows("SELECT item, count FROM bag WHERE player = $p ORDER BY item", ("$p", id)).Select(r => ((long)r[0], (long)r[1])).ToList();
        var idle = Rows("SELECT since, settled, banked FROM idle WHERE player = $p", ("$p", id)) is [var i] ? new IdleCount((long)i[0], (long)i[1], (long)i[2]) : null;
        var (account, gold, cleared) = ((string)player[0][0], (long)player[0][1], (long)player[0][2]);
        return new PlayerState(id, account, gold, (int)cleared, heroes, team, bag, idle);
    }

    /// <summary>One more hero of the player's, at level 1.</summary>
    public void AddHero(long player, long hero) => Execute("INSERT INTO hero (player, hero, level) VALUES ($p, $h, 1)", ("$p", player), ("$h", hero));

    /// <summary>How many of an item the player's bag holds; 0 takes it out of the bag.</summary>
    public void SetItems(long player, long item, long count)
    {
        if (count > 0) Execute("INSERT OR REPLACE INTO bag (player, item, count) VALUES ($p, $i, $c)", ("$p", player), ("$i", item), ("$c", count));
        else Execute("DELETE FROM bag WHERE player = $p AND item = $i", ("$p", player), ("$i", item));
    }

    public void SetIdle(long player, IdleCount idle) =>
        Execute("INSERT OR REPLACE INTO idle (player, since, settled, banked) VALUES ($p, $s, $t, $b)",
            ("$p", player), ("$s", idle.Since), ("$t", idle.Settled), ("$b", idle.Banked));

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
        return ReadAll(command);
    }

    static List<object[]> ReadAll(SqliteCommand command)
    {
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
