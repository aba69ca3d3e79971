/*
 * Checks how the server loads its Lua game tables, once with the sample set and then with one
 * table spoiled at a time. The first test reads the default folder and compares a few known rows.
 * The theory copies that folder to a temporary one, replaces or deletes a single file and expects
 * the server's start to fail with a message that gives the reason and the table.
 */
using DevServer.Player;

namespace DevServer.Tests;

public class TableTests
{
    [Fact]
    public void The_server_reads_the_sample_tables_copied_beside_it()
    {
        var tables = GameTables.Load(GameTables.DefaultFolder);
        Assert.Equal([1001L, 1002L, 1003L], tables.Heroes);
        Assert.Equal(new StageRow(1, 120), tables.Stages[0]);
        Assert.Equal(60, tables.LevelCost[1]);
        Assert.Equal(300, tables.Products["gold_small"].Gold);
        // Idle gold is looked up by level: 6 at level 1 and 24 at level 10.
        Assert.Equal((6, 24), (tables.IdleGold[1], tables.IdleGold[10]));
        Assert.Equal(200, tables.Recruits[1004]);
        Assert.Equal(new ItemRow(2001, 1, 3), tables.Items[2001]);
    }

    /// <summary>
    /// Each row is the file to spoil, its new text (null deletes the file) and a piece of the
    /// expected message.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "stage.lua", "return {", "does not run" },
        // no libraries: a table cannot reach the system
        { "stage.lua", "os.exit(3) return {}", "does not run" },
        { "stage.lua", "return 5", "returns no table" },
        { "stage.lua", "return { 5 }", "row 1 is not a table" },
        { "stage.lua", "return { { id = 1 } }", "no integer \"gold\"" },
        { "stage.lua", "return { { id = 1, gold = -5 } }", "negative" },
        { "stage.lua", "return {}", "no heroes or no stages" },
        { "shop.lua", "return { { gold = 5 } }", "no \"id\"" },
        { "hero_level.lua", null!, "missing" },
        { "idle.lua", "return { { level = 1, gold = -1 } }", "negative" },
        { "recruit.lua", "return { { hero = 1001, gold = 5 } }", "a new player's already" },
        { "item.lua", "return { { id = 1, levels = 0, start = 1 } }", "levels must be above 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task A_missing_or_broken_table_stops_the_server_from_starting_and_names_it(string file, string? text, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("tables");
        try
        {
            // The whole sample set is copied first, so the spoiled file is the only thing that can
            // stop the start.
            foreach (var table in Directory.GetFiles(GameTables.DefaultFolder)) File.Copy(table, Path.Combine(dir.FullName, Path.GetFileName(table)));
            var path = Path.Combine(dir.FullName, file);
            if (text == null) File.Delete(path);
            else File.WriteAllText(path, text);
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => DevServerHost.StartAsync(new DevServerSettings { TablesDir = dir.FullName }));
            Assert.Contains(reason, e.Message);
            // A missing table has to be named with its extension (hero_level.lua), a broken one by
            // its bare name at least (stage).
            Assert.Contains(text == null ? file : Path.GetFileNameWithoutExtension(file), e.Message);
        }
        finally { dir.Delete(true); }
    }
}
