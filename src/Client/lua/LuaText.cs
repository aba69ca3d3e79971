using System.Text;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>UTF-8 text on a raw Lua stack, whatever encoding the state wrapper was made with.</summary>
static class LuaText
{
    public static string Get(LuaState state, int index) => Encoding.UTF8.GetString(state.ToBuffer(index, false) ?? Array.Empty<byte>());

    public static void Push(LuaState state, string text) => state.PushBuffer(Encoding.UTF8.GetBytes(text));
}
