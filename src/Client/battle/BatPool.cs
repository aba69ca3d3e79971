using System.Globalization;

namespace Client;

/// <summary>
/// The battle's effects without a clone per hit: effects registered under a numeric id are taken
/// from free copies (or cloned on the spot), played under a hero's node and given back when their
/// life time runs out or their holder drops them. Also warms the caches of battle sounds and skeletons.
/// </summary>
public sealed partial class BatPool : Single<BatPool>
{
    public Node? pool_root;
    public Dictionary<uint, List<ResClass>> use_dict = new();
    public Dictionary<uint, List<ResClass>> free_dict = new();
    public Dictionary<uint, ResInfo> info_dict = new();

    public void AddInfo(uint fx_id, string? fx_name, uint etype, float life_time, float scale, float x, float y, float z)
    {
        if (string.IsNullOrEmpty(fx_name))
        {
            LogError("PrepareLoad 特效名字为空: fx_id =", fx_id);
            return;
        }
        // copies made from an earlier registration under another template must not be handed out for the new one
        if (info_dict.TryGetValue(fx_id, out var old) && old.fx_name != fx_name) DropFreeCopies(fx_id);
        info_dict[fx_id] = new ResInfo { fx_id = fx_id, fx_name = fx_name, etype = etype, life_time = life_time, scale = scale, x = x, y = y, z = z };
    }

    void DropFreeCopies(uint fx_id)
    {
        if (!free_dict.TryGetValue(fx_id, out var free)) return;
        foreach (var rc in free) if (SceneObject.IsAlive(rc.go)) rc.go!.Destroy();
        free.Clear();
    }

    /// <summary>The object template for the id, by its kind; none for an unregistered id or an unknown kind.</summary>
    public ObjectTemplate? GetGO(uint fx_id)
    {
        if (!info_dict.TryGetValue(fx_id, out var info))
        {
            Util.LogError("特效 fx_id 不存在 info fx_id = " + fx_id.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        string root = BatConst.res_fx_root;
        return info.etype switch
        {
            1 => LoadUtil.LoadGameObject(root + "skill/" + info.fx_name),
            2 => LoadUtil.LoadGameObject(root + "com", info.fx_name),
            3 => LoadUtil.LoadGameObject(root + "buff", info.fx_name),
            _ => null,
        };
    }

    /// <summary>Makes sure at least one free copy of the id exists.</summary>
    public bool PrepareLoad(uint fx_id)
    {
        if (pool_root == null)
        {
            LogError("PrepareLoad root 不存在: fx_id =", fx_id);
            return false;
        }
        if (!info_dict.TryGetValue(fx_id, out var info))
        {
            LogError("PrepareLoad 信息不存在: fx_id =", fx_id);
            return false;
        }
        if (free_dict.TryGetValue(fx_id, out var free) && free.Count > 0) return true;
        var template = GetGO(fx_id);
        if (template == null) return false;
        var go = Templates.Instantiate(template, pool_root);
        go.SetActive(false);
        // the authored orders, taken before any play shifts them
        go.AddComponent<LayerCom>().InitLayer();
        ListOf(free_dict, fx_id).Add(new ResClass { fx_id = fx_id, go = go, is_use = false, info = info });
        return true;
    }

    public void PrepareLoadGameObject(string res_path) => LoadUtil.PrepareLoadGameObject(res_path);

    public const string SOUND_ROOT = SoundManager.SHOT + "battle/";

    /// <summary>The resource path of a hero's skeleton data: "res/spine/hero/" + name + "/" + name + "_SkeletonData".</summary>
    public static string SpinePath(string? name) => string.Format(CultureInfo.InvariantCulture, "res/spine/hero/{0}/{0}_SkeletonData", name);

    /// <summary>Loads the battle sounds named in ress ("?" between names) once, so that their first play does not stall a frame.</summary>
    public void PrepareLoadSound(string? ress)
    {
        foreach (var name in Pieces(ress)) LoadUtil.LoadAudioClip(SOUND_ROOT + name);
    }

    /// <summary>Loads the audio clip at the full resource path res once.</summary>
    public void PrepareLoadSoundSingle(string? res)
    {
        if (!string.IsNullOrEmpty(res)) LoadUtil.LoadAudioClip(res);
    }

    /// <summary>Loads the skeleton data of the heroes named in ress ("?" between names) once.</summary>
    public void PrepareLoadSpine(string? ress)
    {
        foreach (var name in Pieces(ress)) LoadUtil.LoadSkeletonDataAsset(SpinePath(name));
    }

    static string[] Pieces(string? names) =>
        string.IsNullOrEmpty(names) ? [] : names.Split('?', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A free copy of the id (the last one freed first), prepared when there is none; null when none can be had.</summary>
    public ResClass? GetFxClass(uint fx_id)
    {
        if (!free_dict.TryGetValue(fx_id, out var free) || free.Count == 0)
        {
            PrepareLoad(fx_id);
            free_dict.TryGetValue(fx_id, out free);
        }
        if (free == null || free.Count == 0)
        {
            LogError("GetFxClass 特效加载失败: fx_id =", fx_id);
            return null;
        }
        var rc = free[^1];
        free.RemoveAt(free.Count - 1);
        if (SceneObject.IsAlive(rc.go)) return rc;
        LogError("GetFxClass fc.go is null: fx_id =", fx_id);
        return null;
    }

    /// <summary>A timed effect under parent, given back after its life time.</summary>
    public void PlayFx(Node? parent, uint fx_id, int sorting_order, float scale)
    {
        if (parent == null) Util.LogError("特效父节点不存在");
        var rc = GetFxClass(fx_id);
        if (rc == null)
        {
            LogError("GetFxClass fc.go is null: fx_id =", fx_id);
            return;
        }
        Place(rc, parent, scale);
        UIUtil.AddLayer(rc.go!.Node, sorting_order);
        // absolute: every renderer now sits at its authored order + sorting_order, which is what a later relative shift starts from
        rc.sorting_order = sorting_order;
        StartTimed(rc);
    }

    /// <summary>A buff effect under parent; a looping one is the caller's to give back, a timed one is the pool's.</summary>
    public ResClass? PlayBuffFx(Node? parent, uint fx_id, int sorting_order, float scale, bool is_loop)
    {
        var rc = GetFxClass(fx_id);
        if (rc == null)
        {
            LogError("GetFxClass fc.go is null: fx_id =", fx_id);
            return null;
        }
        Place(rc, parent, scale);
        rc.UpdateLayer(sorting_order);
        if (!is_loop) StartTimed(rc);
        else
        {
            rc.is_use = true;
            rc.go!.SetActive(true);
        }
        return rc;
    }

    static void Place(ResClass rc, Node? parent, float scale)
    {
        var node = rc.go!.Node;
        rc.go.SetActive(false);
        node.SetParent(parent, false);
        node.LocalPosition = new System.Numerics.Vector3(rc.info!.x, rc.info.y, 0);
        node.LocalScale = new System.Numerics.Vector3(scale);
    }

    void StartTimed(ResClass rc)
    {
        rc.is_use = true;
        rc.remain_time = rc.info!.life_time;
        ListOf(use_dict, rc.fx_id).Add(rc);
        rc.go!.SetActive(true);
    }

    /// <summary>Back to the free list of its id, inactive, under the node it last played on.</summary>
    public void FreeResClass(ResClass? rc)
    {
        if (rc == null) return;
        rc.is_use = false;
        if (SceneObject.IsAlive(rc.go)) rc.go!.SetActive(false);
        ListOf(free_dict, rc.fx_id).Add(rc);
    }

    // the frame whose time was last taken off: both scene tools call Update, the copies age once
    int updated_frame = -1;

    /// <summary>Advances the life times of the timed copies by the frame's delta time, once per frame however often it is called.</summary>
    public void Update()
    {
        var time = EngineLoop.Current.Time;
        if (time.FrameCount == updated_frame) return;
        updated_frame = time.FrameCount;
        Advance(time.DeltaTime);
    }

    void Advance(float dt)
    {
        foreach (var list in use_dict.Values)
        {
            for (int i = 0; i < list.Count;)
            {
                var rc = list[i];
                rc.remain_time -= dt;
                if (rc.remain_time > 0)
                {
                    i++;
                    continue;
                }
                list.RemoveAt(i);
                FreeResClass(rc);
            }
        }
    }

    /// <summary>Every timed copy back to its free list (looping buffs are their heroes' to give back).</summary>
    public void Clear()
    {
        foreach (var list in use_dict.Values)
            foreach (var rc in list) FreeResClass(rc);
        use_dict.Clear();
    }

    /// <summary>Clears, then destroys every pooled copy; registrations and the pool root stay.</summary>
    public void Destroy()
    {
        Util.Log("BatPool Destroy");
        Clear();
        foreach (var list in free_dict.Values)
            foreach (var rc in list) if (SceneObject.IsAlive(rc.go)) rc.go!.Destroy();
        free_dict.Clear();
    }

    static List<ResClass> ListOf(Dictionary<uint, List<ResClass>> dict, uint fx_id)
    {
        if (!dict.TryGetValue(fx_id, out var list)) dict[fx_id] = list = new List<ResClass>();
        return list;
    }

    /// <summary>One error line from the values: one value as it is; several folded as "{0} {1} " from the empty text.</summary>
    internal static void LogError(params object?[]? args)
    {
        if (args == null || args.Length == 0) return;
        if (args.Length == 1)
        {
            Util.LogError(Convert.ToString(args[0], CultureInfo.InvariantCulture));
            return;
        }
        string text = "";
        foreach (var a in args) text = string.Format(CultureInfo.InvariantCulture, "{0} {1} ", text, a);
        Util.LogError(text);
    }
}
