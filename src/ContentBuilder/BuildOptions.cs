using Client;

namespace ContentBuilder;

/// <summary>What the build verb makes from a content folder.</summary>
public sealed record BuildOptions(string Content, string Out)
{
    /// <summary>Language text of the two table packs (res/table/&lt;language&gt;.res and split_&lt;language&gt;.res).</summary>
    public string Language { get; init; } = "cn";

    /// <summary>Envelope of every packaged file, the mapping files included.</summary>
    public FileEnvelope Envelope { get; init; } = FileEnvelope.Xxtea;

    /// <summary>Script and table chunks gzip-compressed and enciphered (pack flag "Y").</summary>
    public bool ProtectScripts { get; init; } = true;

    /// <summary>Store files under names made from their digest and list them in the game's mapping file.</summary>
    public bool HashNames { get; init; }

    /// <summary>Server list in key-store form: a new entry key and the list enciphered entry by entry.</summary>
    public bool ServerListKeyStore { get; init; }

    /// <summary>Also write the review-mode packs (res/lua_x.res, res/table/&lt;language&gt;_x.res and its split pack) from the same sources.</summary>
    public bool ReviewPacks { get; init; }

    /// <summary>Packaged resource version written into res/version.res when the content brings none.</summary>
    public int ResVersion { get; init; } = 1;

    /// <summary>Where the build's warnings go, a line each (a require that finds no module, ...); none: they are not reported.</summary>
    public TextWriter? Warnings { get; init; }
}
