using System.Text;
using System.Text.RegularExpressions;

namespace Client;

/// <summary>
/// Development tool: rewrites two list files of the script project from the files present in it —
/// the screen list with its per-version screens, UI templates and atlas folders (Lua/Const/ListCenter.lua)
/// and the battle buff effects to preload (Lua/Const/ListPrepare.lua). Paths are under a project root
/// (the application data directory of a development checkout); files are written as ASCII, whole or not at all.
/// </summary>
public static class AutoGen
{
    public static string space = "    ";

    /// <summary>File pattern of the UI object templates and effect templates.</summary>
    public const string TemplatePattern = "*.prefab";

    /// <summary>Command line: <c>autogen ROOT [listcenter|prepare|all]</c>; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 1 || args.Length > 2 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: autogen ROOT [listcenter|prepare|all]\n  rewrites ROOT/Lua/Const/ListCenter.lua and/or ROOT/Lua/Const/ListPrepare.lua");
            return args.Length == 1 ? 0 : 2;
        }
        string what = args.Length == 2 ? args[1] : "all";
        if (what is not ("listcenter" or "prepare" or "all"))
        {
            Console.Error.WriteLine("unknown list: " + what);
            return 2;
        }
        try
        {
            if (what is "listcenter" or "all") GenListCenter(args[0]);
            if (what is "prepare" or "all") GenPrepareLoad(args[0]);
            return 0;
        }
        catch (InvalidDataException)
        {
            return 1; // already logged
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Rewrites the screen list file under root.</summary>
    public static void GenListCenter(string root)
    {
        root = Norm(root);
        string file = root + "/Lua/Const/ListCenter.lua";
        var old = ReadLines(file);
        int start = old.FindIndex(l => l.Contains("ListCenter.view_list ="));
        int end = start < 0 ? -1 : old.FindIndex(start + 1, l => l.Contains('}'));
        if (start < 0 || end < 0)
        {
            Util.LogError($"AutoGen: {file} has no view_list block; read {old.Count} lines");
            throw new InvalidDataException($"{file}: no 'ListCenter.view_list =' block closed by '}}' (read {old.Count} lines)");
        }
        var lines = new List<string> { "\n\n", "local ListCenter = {}", "ListCenter.view_list = {" };
        lines.AddRange(old.Skip(start + 1).Take(end - start - 1));
        var listed = old.Skip(3).ToList();
        string views = root + "/Lua/View";
        if (Directory.Exists(views))
            foreach (var name in Names(Directory.GetFiles(views, "*.lua")).Where(n => !Mentioned(listed, n)))
                lines.Add(space + "'" + name + "',");
        lines.Add("}");
        lines.Add("");
        lines.Add("ListCenter.Ver = {}");
        for (int ver = 1; ver <= 3; ver++) AddVersion(root, ver, lines);
        lines.Add("\nreturn ListCenter");
        Write(file, lines);
    }

    /// <summary>Rewrites the preload list file under root.</summary>
    public static void GenPrepareLoad(string root)
    {
        root = Norm(root);
        string file = root + "/Lua/Const/ListPrepare.lua";
        var old = ReadLines(file);
        int mark = old.FindIndex(l => l.Contains("-- Auto Start --"));
        if (mark < 0)
        {
            Util.LogError($"AutoGen: {file} has no '-- Auto Start --' line; read {old.Count} lines");
            throw new InvalidDataException($"{file}: no '-- Auto Start --' line (read {old.Count} lines)");
        }
        var lines = old.Take(mark + 1).ToList();
        // only names written by hand above the mark keep a buff out of the generated list
        var listed = lines.Skip(3).ToList();
        lines.Add("ListPrepare.buff_list = {");
        string buffs = root + "/res/effect/battle/prefab/buff";
        if (Directory.Exists(buffs))
            foreach (var name in Names(Directory.GetFiles(buffs, TemplatePattern)).Where(n => !Mentioned(listed, n)))
                lines.Add(space + "'" + name + "',");
        lines.Add("}");
        lines.Add("");
        lines.Add("\nreturn ListPrepare");
        Write(file, lines);
    }

    /// <summary>Appends the block of version ver: its screens, UI templates and atlas folders.</summary>
    public static void AddVersion(string root, int ver, List<string> new_lines)
    {
        root = Norm(root);
        new_lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ListCenter.Ver[{0}] = {1}", ver, "{"));
        AddVerFiles(root + "/Lua/View", "*.lua", ver, "view_list", new_lines);
        AddVerFiles(root + "/res/prefab/ui", TemplatePattern, ver, "prefab_list", new_lines);
        AddVerDirectory(root + "/res/image/atlas", ver, "atlas_list", new_lines);
        new_lines.Add("}\n");
    }

    /// <summary>Appends the sub-list of the files directly in directory named like the pattern with "_" + ver before the ending.</summary>
    public static void AddVerFiles(string directory, string searchPattern, int ver, string list_name, List<string> new_lines)
    {
        if (!Directory.Exists(directory)) return;
        string ending = "_" + ver.ToString(System.Globalization.CultureInfo.InvariantCulture) + searchPattern.TrimStart('*');
        var names = Directory.GetFiles(directory, searchPattern)
            .Select(Path.GetFileName)
            .Where(n => n!.EndsWith(ending, StringComparison.Ordinal) && n.Length > ending.Length)
            .Select(n => n![..^ending.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
        AddList(list_name, names.Select(n => space + space + n + " = true,"), new_lines);
    }

    /// <summary>Appends the sub-list of the directories under directory, at any depth, whose names end with "_" + ver.</summary>
    public static void AddVerDirectory(string directory, int ver, string list_name, List<string> new_lines)
    {
        if (!Directory.Exists(directory)) return;
        string ending = "_" + ver.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string top = Norm(directory);
        var paths = Directory.GetDirectories(directory, "*", SearchOption.AllDirectories)
            .Select(Norm)
            .Where(d => Path.GetFileName(d).EndsWith(ending, StringComparison.Ordinal) && Path.GetFileName(d).Length > ending.Length)
            .Select(d => d[(top.Length + 1)..^ending.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
        AddList(list_name, paths.Select(p => space + space + "[\"" + p + "\"] = true,"), new_lines);
    }

    static void AddList(string list_name, IEnumerable<string> entries, List<string> new_lines)
    {
        var list = entries.ToList();
        if (list.Count == 0) return;
        new_lines.Add(space + list_name + " = {");
        new_lines.AddRange(list);
        new_lines.Add(space + "},");
    }

    static List<string> ReadLines(string file) =>
        File.Exists(file) ? File.ReadAllText(file).Replace("\r\n", "\n").Split('\n').ToList() : new List<string>();

    static IEnumerable<string> Names(string[] files) =>
        files.Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);

    /// <summary>Whether name stands in one of the lines as a whole word (not as part of a longer name).</summary>
    static bool Mentioned(List<string> lines, string name)
    {
        var word = new Regex(@"(?<![A-Za-z0-9_])" + Regex.Escape(name) + @"(?![A-Za-z0-9_])", RegexOptions.CultureInvariant);
        return lines.Any(l => word.IsMatch(l));
    }

    static void Write(string file, List<string> lines)
    {
        var text = string.Join("\n", lines) + "\n";
        AtomicFile.WriteAllBytes(file, Encoding.ASCII.GetBytes(text));
    }

    static string Norm(string path) => path.Replace('\\', '/').TrimEnd('/');
}
