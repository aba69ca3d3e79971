namespace Client;

/// <summary>Platform facts for scripts: this build runs neither in the editor nor on iOS.</summary>
public static class GameLuaUtil
{
    public const bool IsEditor = false;
    public static readonly bool IsAndroid = OperatingSystem.IsAndroid();
    public const bool IsIOS = false;
}
