namespace Client;

/// <summary>Shared battle constants: node paths, animation names, speeds. Every field is readable and writable by the scripts, and every reader takes the current value.</summary>
public static class BatConst
{
    public static bool is_use3d = true;
    /// <summary>Anger that fills the anger bar.</summary>
    public static float anger_max = 100;
    /// <summary>Seconds of a hero or bar fade.</summary>
    public static float do_fade_time = 0.75f;
    public static string fixed_root_path = "fixed_root";
    /// <summary>The node that carries the hero's skeletal animation.</summary>
    public static string hero_path = "fixed_root/hero";
    public static string heroui_path_level = "follow_root/head/level";
    public static string heroui_path_hp = "follow_root/head/hp";
    public static string heroui_path_anger = "follow_root/head/anger";
    public static string heroui_path_buff_root = "follow_root/head/buff_root";
    public static string heroui_path_goneword = "follow_root/goneword";
    public static string ui_center_path = "ui_center";
    /// <summary>Rise of a floating word, units per second.</summary>
    public static float gone_word_pos_speed = 150;
    /// <summary>Fade of a floating word, opacity per second.</summary>
    public static float gone_word_alpha_speed = 2;
    /// <summary>Growth of a floating word, scale per second.</summary>
    public static float gone_word_scale_speed = 3;
    /// <summary>How far off-field a hero starts, towards its own edge.</summary>
    public static float enter = 3;
    public static int spine_layer = -200;
    public static string action_hit = "hit";
    public static string action_hitfly = "hitfly";
    public static string action_move = "move";
    public static string action_atk = "atk";
    public static string action_skill = "skill";
    public static string action_idle = "idle";
    public static string action_die = "die";
    /// <summary>Folder of the effect templates that <see cref="Battlefield.LoadPrefab"/> and the effect pool load.</summary>
    public static string res_fx_root = "res/effect/battle/prefab/";
    /// <summary>Prefix of the background templates loaded by the set-up screens.</summary>
    public static string res_bg = "res/prefab/bat_bg";
    /// <summary>Debug hit-point and anger texts; the launch copies it from the entry component (off on a device).</summary>
    public static bool ShowMpHp;
}
