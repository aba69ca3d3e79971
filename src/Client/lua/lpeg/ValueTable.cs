using LuaState = KeraLua.Lua;

namespace Client.Lpeg;

/// <summary>
/// The value table of a pattern being made: the Lua values its nodes refer to, by id. Ids are unique
/// in the process, so the tables of two patterns combine by copying both into one; a pattern that
/// adds nothing to a single source shares that source's table (value tables never change once made).
/// The tables being combined stay on the Lua stack until the pattern is made.
/// </summary>
sealed class ValueTable(LuaState state)
{
    static long lastId;

    int table, single;

    /// <summary>Takes in the values of the table at a stack index.</summary>
    public void Merge(int source)
    {
        source = state.AbsIndex(source);
        if (table == 0 && (single == 0 || single == source))
        {
            single = source;
            return;
        }
        Own();
        CopyInto(source);
    }

    /// <summary>Stores the values at count stack indexes from first on, under consecutive ids; returns the first id.</summary>
    public long Add(int first, int count = 1)
    {
        first = state.AbsIndex(first);
        Own();
        long id = Interlocked.Add(ref lastId, count) - count + 1;
        for (int k = 0; k < count; k++)
        {
            state.PushCopy(first + k);
            state.RawSetInteger(table, id + k);
        }
        return id;
    }

    /// <summary>Pushes the table (nil when the pattern has no values).</summary>
    public void Push()
    {
        if (table != 0) state.PushCopy(table);
        else if (single != 0) state.PushCopy(single);
        else state.PushNil();
    }

    void Own()
    {
        if (table != 0) return;
        state.NewTable();
        table = state.GetTop();
        if (single != 0) CopyInto(single);
        single = 0;
    }

    void CopyInto(int source)
    {
        state.PushNil();
        while (state.Next(source))
        {
            state.PushCopy(-2);
            state.Insert(-2);
            state.RawSet(table);
        }
    }
}
