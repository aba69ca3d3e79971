using System.Text;
using Client;
using LuaState = KeraLua.Lua;

namespace ContentBuilder;

/// <summary>
/// Checks the requires of constant names (<see cref="LuaRequires"/>) in the scripts going into the
/// packs against what the client's environment answers: a module built into it (the standard
/// libraries and <see cref="LuaModules"/>), or a script of the packs by the name's chunk path
/// (<see cref="ModuleName"/>) in the letter case it is written in, as the files are named. Each
/// require that finds nothing is one warning line naming the file, the line and the module:
/// <code>lua/UI/x.lua:12: warning: require 'pl.nope' finds no script of the packs and no built-in module</code>
/// </summary>
static class RequireCheck
{
    public static IEnumerable<string> Warnings(IReadOnlyCollection<Script> scripts)
    {
        var builtIn = BuiltIn();
        var modules = scripts.Select(s => s.Module).ToHashSet(StringComparer.Ordinal);
        var byKey = scripts.ToLookup(s => ModuleName.Key(s.Module));
        foreach (var script in scripts)
        {
            foreach (var (line, name) in LuaRequires.Find(Encoding.UTF8.GetString(script.Source)))
            {
                var path = ModuleName.ChunkPath(name);
                if (builtIn.Contains(name) || modules.Contains(path)) continue;
                var at = $"{script.File}:{line}: warning: require '{name}'";
                if (byKey[ModuleName.Key(path)].FirstOrDefault() is not { } other)
                    yield return $"{at} finds no script of the packs and no built-in module";
                else
                {
                    var spelt = name.Contains('.', StringComparison.Ordinal) ? other.Module.Replace('/', '.') : other.Module;
                    yield return $"{at} finds {other.File} only in another letter case (require it as '{spelt}')";
                }
            }
        }
    }

    /// <summary>The names require answers without a script: what a state with the standard libraries and the client's modules has loaded or preloaded.</summary>
    static HashSet<string> BuiltIn()
    {
        using var lua = new LuaState();
        LuaModules.Install(lua);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in new[] { "loaded", "preload" })
        {
            lua.GetGlobal("package");
            lua.GetField(-1, table);
            lua.PushNil();
            while (lua.Next(-2))
            {
                names.Add(lua.ToString(-2, false));
                lua.Pop(1);
            }
            lua.Pop(2);
        }
        return names;
    }
}
