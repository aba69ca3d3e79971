using System.Globalization;
using KeraLua;

namespace DevServer.Player;

/// <summary>
/// Reads a configuration table file of the sample game: Lua source returning an array of rows, each a
/// table of named fields. It runs in a Lua state with no libraries, as text only (never a compiled
/// chunk); only the rows' number, string and boolean fields are kept, nested tables are skipped.
/// </summary>
public static class LuaTableFile
{
    /// <summary>The rows of the file, in order; a file that does not run or returns no array of tables throws <see cref="InvalidDataException"/>.</summary>
    public static List<Dictionary<string, object>> Read(string path)
    {
        using var lua = new Lua(openLibs: false) { Encoding = System.Text.Encoding.UTF8 };
        var name = "@" + Path.GetFileName(path);
        if (lua.LoadBuffer(File.ReadAllBytes(path), name, "t") != LuaStatus.OK || lua.PCall(0, 1, 0) != LuaStatus.OK)
            throw new InvalidDataException($"table {path} does not run: {lua.ToString(-1)}");
        if (lua.Type(-1) != LuaType.Table) throw new InvalidDataException($"table {path} returns no table");
        var rows = new List<Dictionary<string, object>>();
        long count = lua.RawLen(-1);
        for (long i = 1; i <= count; i++)
        {
            if (lua.RawGetInteger(-1, i) != LuaType.Table) throw new InvalidDataException($"table {path}: row {i} is not a table");
            rows.Add(Row(lua));
            lua.Pop(1);
        }
        return rows;
    }

    static Dictionary<string, object> Row(Lua lua)
    {
        var row = new Dictionary<string, object>(StringComparer.Ordinal);
        lua.PushNil();
        while (lua.Next(-2))
        {
            // the key is read as it is: converting a number key in place would confuse the walk
            if (lua.Type(-2) == LuaType.String)
            {
                object? value = lua.Type(-1) switch
                {
                    LuaType.Number when lua.IsInteger(-1) => lua.ToInteger(-1),
                    LuaType.Number => lua.ToNumber(-1),
                    LuaType.String => lua.ToString(-1, false),
                    LuaType.Boolean => lua.ToBoolean(-1),
                    _ => null,
                };
                if (value != null) row[lua.ToString(-2, false)] = value;
            }
            lua.Pop(1);
        }
        return row;
    }

    /// <summary>An integer field of a row; a missing or non-integer field throws <see cref="InvalidDataException"/> naming the table.</summary>
    public static long Integer(Dictionary<string, object> row, string field, string table) =>
        row.TryGetValue(field, out var v) && v is long n ? n
            : throw new InvalidDataException($"table {table}: a row has no integer \"{field}\" ({Describe(row)})");

    /// <summary>A text field of a row, or a whole number written as text.</summary>
    public static string Text(Dictionary<string, object> row, string field, string table) => row.TryGetValue(field, out var v) switch
    {
        true when v is string s => s,
        true when v is long n => n.ToString(CultureInfo.InvariantCulture),
        _ => throw new InvalidDataException($"table {table}: a row has no \"{field}\" ({Describe(row)})"),
    };

    static string Describe(Dictionary<string, object> row) =>
        string.Join(", ", row.Select(p => p.Key + " = " + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
}
