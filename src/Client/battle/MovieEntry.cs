namespace Client;

/// <summary>
/// One loaded cut-in movie of <see cref="BattleMovie"/>: loading (no bytes) → loaded → prepared
/// (<see cref="is_use"/>, a player component, disabled) → playing → released (the bytes stay, so it
/// can be prepared again).
/// </summary>
public sealed class MovieEntry
{
    /// <summary>A player component is prepared for it.</summary>
    public bool is_use;
    public string name = "";
    public MoviePlayer? com;
    /// <summary>The decoded movie file, read in place by the player for the life of the entry.</summary>
    public byte[]? bytes;

    /// <summary>Stops and destroys the player; the bytes stay.</summary>
    public void Release()
    {
        is_use = false;
        if (com == null) return;
        var player = com;
        com = null;
        if (!Component.IsAlive(player)) return;
        player.Stop();
        player.Destroy();
    }
}
