using Google.Protobuf;

namespace DevServer.Player;

/// <summary>
/// The player's state in protocol buffers: a sample.Player of content/sample/bundles/proto/player.proto,
/// written field by field under that file's numbers, zero values left out as proto3 does.
/// </summary>
public static class PlayerProto
{
    public static byte[] Encode(PlayerState state, long next)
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
            o.WriteLength((hero != 0 ? 1 + CodedOutputStream.ComputeInt64Size(hero) : 0) + (level != 0 ? 1 + CodedOutputStream.ComputeInt64Size(level) : 0));
            Int64(o, 1, hero);
            Int64(o, 2, level);
        }
        if (state.Team.Count > 0)
        {
            o.WriteTag(7, WireFormat.WireType.LengthDelimited); // packed, as proto3 repeats numbers
            o.WriteLength(state.Team.Sum(CodedOutputStream.ComputeInt64Size));
            foreach (var hero in state.Team) o.WriteInt64(hero);
        }
        o.Flush();
        return output.ToArray();
    }

    static void Int64(CodedOutputStream o, int field, long value)
    {
        if (value == 0) return;
        o.WriteTag(field, WireFormat.WireType.Varint);
        o.WriteInt64(value);
    }
}
