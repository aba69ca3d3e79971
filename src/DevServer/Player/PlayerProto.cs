using Google.Protobuf;

namespace DevServer.Player;

/// <summary>
/// The player's state in protocol buffers: a sample.Player of content/sample/bundles/proto/player.proto,
/// written field by field under that file's numbers, zero values left out as proto3 does.
/// </summary>
public static class PlayerProto
{
    public static byte[] Encode(PlayerState state, long next, IdleFigures idle)
    {
        var output = new MemoryStream();
        var o = new CodedOutputStream(output);
        Int64(o, 1, state.Id);
        if (state.Account.Length > 0)
        {
            o.WriteTag(2, WireFormat.WireType.LengthDelimited);
            o.WriteString(state.Account);
        }
        Int64(o, 3, state.Gold);
        Int64(o, 4, state.Cleared);
        Int64(o, 5, next);
        foreach (var (hero, level) in state.Heroes)
        {
            o.WriteTag(6, WireFormat.WireType.LengthDelimited);
            o.WriteLength(Size(1, hero) + Size(2, level));
            Int64(o, 1, hero);
            Int64(o, 2, level);
        }
        if (state.Team.Count > 0)
        {
            o.WriteTag(7, WireFormat.WireType.LengthDelimited); // packed, as proto3 repeats numbers
            o.WriteLength(state.Team.Sum(CodedOutputStream.ComputeInt64Size));
            foreach (var hero in state.Team) o.WriteInt64(hero);
        }
        foreach (var (item, count) in state.Bag)
        {
            o.WriteTag(8, WireFormat.WireType.LengthDelimited);
            o.WriteLength(Size(1, item) + Size(2, count));
            Int64(o, 1, item);
            Int64(o, 2, count);
        }
        o.WriteTag(9, WireFormat.WireType.LengthDelimited);
        o.WriteLength(Size(1, idle.Rate) + Size(2, idle.Seconds) + Size(3, idle.Gold) + Size(4, idle.Cap));
        Int64(o, 1, idle.Rate);
        Int64(o, 2, idle.Seconds);
        Int64(o, 3, idle.Gold);
        Int64(o, 4, idle.Cap);
        o.Flush();
        return output.ToArray();
    }

    /// <summary>The bytes <see cref="Int64"/> writes for the field.</summary>
    static int Size(int field, long value) => value == 0 ? 0 : CodedOutputStream.ComputeTagSize(field) + CodedOutputStream.ComputeInt64Size(value);

    static void Int64(CodedOutputStream o, int field, long value)
    {
        if (value == 0) return;
        o.WriteTag(field, WireFormat.WireType.Varint);
        o.WriteInt64(value);
    }
}

/// <summary>The idle earnings counted now: gold a minute, the seconds since the last claim, their gold and the cap of seconds.</summary>
public readonly record struct IdleFigures(long Rate, long Seconds, long Gold, long Cap);
