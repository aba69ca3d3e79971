using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

public enum LANGUAGE_TYPE
{
    cn = 1,
    en = 2,
    vn = 3,
    audit = 999,
}

/// <summary>
/// The current language and the table of localised texts: chosen at first use from the saved
/// preference or the device's language; the table comes from the scripts as JSON.
/// </summary>
public static class LanguageUtil
{
    public const string PREF_KEY = "cur_language";

    static string _cur_language = "cn";
    public static LANGUAGE_TYPE cur_type = LANGUAGE_TYPE.en;
    public static Dictionary<string, string?>? language_dict;
    public static int language_code;
    public static bool is_init;

    /// <summary>The current language name; setting it parses it, case-sensitively, as a <see cref="LANGUAGE_TYPE"/> name.</summary>
    public static string cur_language
    {
        get => _cur_language;
        set
        {
            // checked before it is kept: the name becomes part of the table pack's file name
            cur_type = Parse(value);
            _cur_language = value;
        }
    }

    /// <summary>A language name as the enumeration, case-sensitively; any other text is an error.</summary>
    static LANGUAGE_TYPE Parse(string? name) =>
        name != null && Enum.GetNames<LANGUAGE_TYPE>().Contains(name) ? Enum.Parse<LANGUAGE_TYPE>(name) : throw new ArgumentException("unknown language name: " + name);

    /// <summary>
    /// The player's choice: the language becomes current and is kept in the saved preference
    /// "cur_language" for the next start. An unknown name is refused (logged, false) and nothing is stored.
    /// </summary>
    public static bool SaveLanguage(string? name)
    {
        try { cur_language = name!; }
        catch (ArgumentException e)
        {
            Util.LogError("SaveLanguage: " + e.Message);
            return false;
        }
        language_code = CodeOf(_cur_language);
        var prefs = EngineLoop.Current.Preferences;
        prefs.SetString(PREF_KEY, _cur_language);
        prefs.Save();
        return true;
    }

    static int CodeOf(string name) => name switch { "cn" => 1, "vn" => 3, _ => 2 };

    /// <summary>Chooses the language: the saved preference, else the device's system language, else "en".</summary>
    public static void Init()
    {
        cur_language = "en";
        var prefs = EngineLoop.Current.Preferences;
        if (prefs.HasKey(PREF_KEY)) cur_language = prefs.GetString(PREF_KEY);
        else
        {
            var system = EngineLoop.Current.Device.Language;
            if (system is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional) cur_language = "cn";
            else if (system == SystemLanguage.Vietnamese) cur_language = "vn";
        }
        language_code = CodeOf(cur_language);
        is_init = true;
    }

    /// <summary>Builds the table for the current language from the scripts' JSON text.</summary>
    public static void Init(string json_content)
    {
        language_dict = new Dictionary<string, string?>();
        var root = JsonNode.Parse(json_content) as JsonObject ?? throw new JsonException("the language table is not a JSON object");
        foreach (var (key, value) in root)
        {
            if (value is not JsonObject entry || !entry.TryGetPropertyValue(_cur_language, out var text))
                throw new KeyNotFoundException($"language text \"{key}\" has no entry for {_cur_language}");
            language_dict[key] = GameConfigLoader.TextOf(text);
        }
    }

    public static string Get(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Util.LogError("get key is null");
            return "";
        }
        if (language_dict == null)
        {
            Util.LogError("get language_code_dict is null:" + key);
            return key;
        }
        if (!language_dict.TryGetValue(key, out var text))
        {
            Util.LogError("多语言不存在 key = :" + key);
            return Util.isEditor ? key : "";
        }
        return text ?? "";
    }

    public static int GetCurLanguageCode()
    {
        if (!is_init) Init();
        return language_code;
    }

    public static string GetCurLanguageStr()
    {
        if (!is_init) Init();
        return _cur_language;
    }
}
