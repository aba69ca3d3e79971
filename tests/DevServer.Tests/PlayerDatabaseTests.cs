using DevServer.Player;
using Microsoft.Data.Sqlite;
using static DevServer.Tests.PlayerWire;

namespace DevServer.Tests;

/// <summary>
/// The server started on a players' folder that holds something it cannot use: it moves that aside
/// (kept, under its name + ".bad-" + the time), makes a new database, says so in one line, and the
/// player logs in; when nothing can be moved or made, it keeps the players in memory and says that.
/// </summary>
public sealed class PlayerDatabaseTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("player-db");
    readonly HeadlessHost host = new();

    string Folder => Path.Combine(root.FullName, "server");
    string Database => Path.Combine(Folder, PlayerStore.FileName);

    public void Dispose()
    {
        host.Dispose();
        root.Delete(true);
    }

    public enum Damage { NotADatabase, TornPages, ForeignSchema, FolderInItsPlace, FolderIsAFile }

    /// <summary>Leaves the damage in place; the path that must be moved aside.</summary>
    string Make(Damage damage)
    {
        Directory.CreateDirectory(Folder);
        switch (damage)
        {
            case Damage.NotADatabase:
                File.WriteAllText(Database, string.Concat(Enumerable.Repeat("not a database ", 100)));
                return Database;
            case Damage.TornPages:
                using (var db = Open())
                {
                    Execute(db, "CREATE TABLE filler (x TEXT)");
                    Execute(db, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200) INSERT INTO filler SELECT hex(zeroblob(250)) FROM n");
                }
                using (var file = new FileStream(Database, FileMode.Open))
                {
                    // the header stays, the pages after the first are scrambled
                    file.Position = 4096;
                    var junk = Enumerable.Range(0, 60_000).Select(i => (byte)(i * 37 + 11)).ToArray();
                    file.Write(junk);
                }
                return Database;
            case Damage.ForeignSchema:
                using (var db = Open())
                {
                    Execute(db, "CREATE TABLE player (name TEXT PRIMARY KEY, score REAL)");
                    Execute(db, "INSERT INTO player VALUES ('someone else''s', 1.5)");
                }
                return Database;
            case Damage.FolderInItsPlace:
                Directory.CreateDirectory(Database);
                File.WriteAllText(Path.Combine(Database, "inside.txt"), "kept");
                return Database;
            case Damage.FolderIsAFile:
                Directory.Delete(Folder);
                File.WriteAllText(Folder, "a file where the players' folder goes");
                return Folder;
        }
        throw new ArgumentOutOfRangeException(nameof(damage));
    }

    SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static byte[] Snapshot(string path) =>
        File.Exists(path) ? File.ReadAllBytes(path) : File.ReadAllBytes(Path.Combine(path, "inside.txt"));

    [Theory]
    [InlineData(Damage.NotADatabase, "cannot be used")]
    [InlineData(Damage.TornPages, "cannot be used")]
    [InlineData(Damage.ForeignSchema, "tables of another schema")]
    [InlineData(Damage.FolderInItsPlace, "is a folder")]
    [InlineData(Damage.FolderIsAFile, "is a file")]
    public async Task What_the_server_cannot_use_is_moved_aside_and_kept_a_new_database_made_and_the_player_logs_in(Damage damage, string says)
    {
        var damaged = Make(damage);
        var before = Snapshot(damaged);
        var device = new Dictionary<string, string>(StringComparer.Ordinal);

        await using (var server = await DevServerHost.StartAsync(new DevServerSettings { DataDir = Folder }))
        {
            var notice = server.PlayersNotice;
            Assert.NotNull(notice);
            Assert.Contains(says, notice);
            var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(damaged)!, Path.GetFileName(damaged) + ".bad-*"));
            Assert.Contains(Path.GetFileName(aside), notice);
            Assert.Equal(before, Snapshot(aside));

            var wire = new PlayerWire(host, server, device: device);
            Assert.Equal(PlayerApi.StartGold, Gold(wire.Login("survivor")));
            Assert.Equal(0, Code(wire.Call(PlayerApi.BattleResult, new() { ["stage"] = 1, ["win"] = true })));
        }

        // the new database is the one in use from now on: a restart finds the player as left
        Assert.True(File.Exists(Database));
        await using var again = await DevServerHost.StartAsync(new DevServerSettings { DataDir = Folder });
        Assert.Null(again.PlayersNotice);
        Assert.Equal(PlayerApi.StartGold + 120, Gold(new PlayerWire(host, again, device: device).Login("survivor")));
    }

    [Theory]
    [InlineData("/proc/self/status")]  // a file that cannot be moved
    [InlineData("/proc/no-such-folder")] // a folder that cannot be made
    public async Task A_players_folder_that_can_be_neither_used_nor_moved_keeps_the_players_in_memory_and_says_so(string folder)
    {
        await using var server = await DevServerHost.StartAsync(new DevServerSettings { DataDir = folder });
        Assert.Contains("kept in memory", server.PlayersNotice);
        Assert.Equal(PlayerApi.StartGold, Gold(new PlayerWire(host, server).Login("guest")));
    }
}
