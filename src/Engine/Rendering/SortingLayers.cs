using Engine.Logging;

namespace Engine.Rendering;

/// <summary>Named sorting layers and their values; "Default" is 0 and higher values draw later.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    static readonly Dictionary<string, int> values = new() { [Default] = 0 };

    /// <summary>Adds or moves a named layer.</summary>
    public static void Define(string name, int value) => values[name] = value;

    /// <summary>The name of a layer value: the first name defined for it ("Default" for 0), else its decimal text.</summary>
    public static string NameOf(int value) =>
        values.Where(p => p.Value == value).Select(p => p.Key).FirstOrDefault() ?? value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The value of a named layer; an unknown name logs a warning and draws in "Default".</summary>
    public static int ValueOf(string name)
    {
        if (values.TryGetValue(name, out var v)) return v;
        Log.Warning($"unknown sorting layer '{name}', drawing in '{Default}'");
        return 0;
    }
}
