namespace Client;

/// <summary>Kind of platform SDK a server entry uses.</summary>
public enum SDKType
{
    NONE = 0,
    /// <summary>A distribution channel's own SDK.</summary>
    Channel_SDK = 1,
    Tolvane_SDK = 2,
    /// <summary>International edition.</summary>
    Tolvane_SDK_INTER = 3,
    /// <summary>Korean edition.</summary>
    Tolvane_KO = 4,
}
