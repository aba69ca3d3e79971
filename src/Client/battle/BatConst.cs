namespace Client;

/// <summary>Shared battle constants; every field is readable and writable by the scripts.</summary>
public static class BatConst
{
    /// <summary>Debug hit-point and anger texts; the launch copies it from the entry component (off on a device).</summary>
    public static bool ShowMpHp;

    /// <summary>Folder of the effect templates that <see cref="Battlefield.LoadPrefab"/> loads.</summary>
    public static string res_fx_root = "res/effect/battle/prefab/";

    /// <summary>Prefix of the background templates loaded by the set-up screens.</summary>
    public static string res_bg = "res/prefab/bat_bg";

    public static string fixed_root_path = "fixed_root";
    public static string ui_center_path = "ui_center";
    public static string action_hit = "hit";
    public static string action_hitfly = "hitfly";
    public static string action_move = "move";
    public static string action_idle = "idle";
}
