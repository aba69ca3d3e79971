using System.Globalization;

namespace Client;

/// <summary>
/// Logging for native code and scripts: ordinary and warning lines are written only while
/// <see cref="GameConst.UseLog"/> is on, errors always.
/// </summary>
public static partial class Util
{
    public static void Log(string? message)
    {
        if (GameConst.UseLog) Engine.Logging.Log.Info(message ?? "");
    }

    public static void LogFormat(string format, params object?[] args)
    {
        if (GameConst.UseLog) Engine.Logging.Log.Info(string.Format(CultureInfo.InvariantCulture, format, args));
    }

    public static void LogWarning(string? message)
    {
        if (GameConst.UseLog) Engine.Logging.Log.Warning(message ?? "");
    }

    public static void LogError(string? message) => Engine.Logging.Log.Error(message ?? "");

    /// <summary>An ordinary line from a script.</summary>
    public static void LuaLog(string? message) => Log(message);

    /// <summary>A warning from a script.</summary>
    public static void LuaWarning(string? message) => LogWarning(message);

    /// <summary>An error from a script.</summary>
    public static void LuaError(string? message) => LogError(message);
}
