namespace Formats;

/// <summary>Where wall-clock time comes from, for every part of a process (client, local server, tools); the system clock unless replaced.</summary>
public static class WallClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;
}
