namespace Client;

/// <summary>Game-side SDK start-up marks for the scripts.</summary>
public sealed class SDKManager : Single<SDKManager>
{
    public bool is_init_first;

    /// <summary>Outside the development editor and once per process: logs its begin and end marks.</summary>
    public void Init_Game_First()
    {
        if (Util.isEditor || is_init_first) return;
        is_init_first = true;
        Util.LogError("Init_Game_First  begin");
        Util.LogError("Init_Game_First  end");
    }

    public void InitBugly() { }
}
