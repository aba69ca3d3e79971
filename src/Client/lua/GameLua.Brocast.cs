
namespace Client;

// The numbered broadcasts to the scripts' event entry. Before the scripts start, after they close,
// or when main has no AccptCSharp, a broadcast is dropped; otherwise it runs at once on the caller's
// stack, and a script error in it reaches the caller.
#pragma warning disable CA1001 // a component: its Lua environment is closed when it is destroyed, not by Dispose
public sealed partial class GameLua
{
    public static void Brocast(int brocast_id, Node? transform) => Brocast(brocast_id, 0, null, transform);

    public static void Brocast(int brocast_id, int num, Node? transform) => Brocast(brocast_id, num, null, transform);

    public static void Brocast(int brocast_id, string? str, Node? transform) => Brocast(brocast_id, 0, str, transform);

    public static void Brocast(int brocast_id, int num, string? str, Node? transform) =>
        Instance._AccptCSharp?.Invoke(brocast_id, num, str, transform);
}
