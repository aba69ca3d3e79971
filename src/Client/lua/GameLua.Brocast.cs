using System.Globalization;

namespace Client;

// The numbered broadcasts to the scripts' event entry: the one door native code uses to tell the
// scripts something. Each broadcast is written to the log first (code, name and num). Before the
// scripts start, after they close, or when main has no AccptCSharp, it goes no further; otherwise it
// runs at once on the caller's stack, and a script error in it reaches the caller.
#pragma warning disable CA1001 // a component: its Lua environment is closed when it is destroyed, not by Dispose
public sealed partial class GameLua
{
    public static void Brocast(int brocast_id, Node? transform) => Brocast(brocast_id, 0, null, transform);

    public static void Brocast(int brocast_id, int num, Node? transform) => Brocast(brocast_id, num, null, transform);

    public static void Brocast(int brocast_id, string? str, Node? transform) => Brocast(brocast_id, 0, str, transform);

    public static void Brocast(int brocast_id, int num, string? str, Node? transform)
    {
        var entry = Instance._AccptCSharp;
        if (GameConst.UseLog)
            Engine.Logging.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"broadcast {brocast_id} {NameOf(brocast_id)} num {num}{(entry == null ? " (no script entry, dropped)" : "")}"));
        entry?.Invoke(brocast_id, num, str, transform);
    }

    /// <summary>A broadcast of one of the native event codes.</summary>
    public static void Brocast(BROCASTTOLUA code, int num, string? str = null, Node? transform = null) =>
        Brocast((int)code, num, str, transform);

    static readonly Dictionary<int, string> CodeNames = Enum.GetValues<BROCASTTOLUA>().ToDictionary(c => (int)c, c => c.ToString());

    static string NameOf(int brocast_id) =>
        brocast_id == GM.BROCAST_ID ? "GM" : CodeNames.GetValueOrDefault(brocast_id, "script code");
}
