namespace Client;

/// <summary>Logging for scripts: each line reaches the engine log at its level only while logging is on.</summary>
public static class GameLuaDebug
{
    public static void Log(object? log)
    {
        if (GameConst.UseLog) Engine.Logging.Log.Info(log?.ToString() ?? "null");
    }

    public static void LogWarning(object? warning)
    {
        if (GameConst.UseLog) Engine.Logging.Log.Warning(warning?.ToString() ?? "null");
    }

    public static void LogError(object? error)
    {
        if (GameConst.UseLog) Engine.Logging.Log.Error(error?.ToString() ?? "null");
    }
}
