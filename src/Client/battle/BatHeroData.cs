namespace Client;

/// <summary>The skeleton node and the follow effect root of a hero, as its record finds them.</summary>
public sealed class HeroTransform
{
    public Node? spine;
    public Node? follow_fx_root;
}

/// <summary>One combatant on the field: its arguments, its model and its overhead bars.</summary>
public sealed class BatHeroData
{
    public uint uid;
    public uint index;
    public string res_spine = "";
    public float head_dis;
    public float idle_dis;
    public int sortingOrder;
    public Node? root;
    /// <summary>The model: a <see cref="BatHeroSpine"/>, or a <see cref="BatHeroModel"/> when the template's model node has a state machine.</summary>
    public BatHeroBase? OBJ;
    public BatHeroUI? UI;
    public Node? trans_head, trans_head_fx;
    public UIText? tx_mp, tx_hp;
    public bool is_dragon;
    public HeroTransform heroTransform = new();

    /// <summary>The special combatants (one per side): no bars, hidden whenever one of their animations ends.</summary>
    public static bool IsDragon(uint uid) => uid == 31 || uid == 131;

    public void Init(uint uid, string res_spine, uint index, float head_dis, float idle_dis, int sortingOrder, Node? root)
    {
        (this.uid, this.res_spine, this.index, this.head_dis, this.idle_dis, this.sortingOrder, this.root) =
            (uid, res_spine, index, head_dis, idle_dis, sortingOrder, root);
        is_dragon = IsDragon(uid);
        // a template whose model node carries a state machine is a mesh hero; every other one a skeleton
        OBJ = root?.Find(BatConst.hero_path)?.Owner.GetComponent<StateMachine>() != null ? new BatHeroModel(this) : new BatHeroSpine(this);
        OBJ.Init(root);
        UI = new BatHeroUI(this);
        UI.Init(root);
        if (root == null) return;
        trans_head_fx = root.Find("follow_root/head/head_fx");
        trans_head = root.Find("follow_root/head");
        heroTransform.spine = root.Find(BatConst.hero_path);
        heroTransform.follow_fx_root = root.Find("follow_root/fx_root");
        if (!is_dragon && Util.isEditor)
        {
            tx_mp = trans_head?.Find("test_mp")?.Owner.GetComponent<UIText>();
            tx_hp = trans_head?.Find("test_hp")?.Owner.GetComponent<UIText>();
            if (BatConst.ShowMpHp)
            {
                tx_mp?.SceneObject.SetActive(true);
                tx_hp?.SceneObject.SetActive(true);
            }
        }
        trans_head?.Owner.SetActive(false);
    }

    /// <summary>The head block, the skeleton node and the follow effect root on or off together.</summary>
    public void SetActiveSpine(bool active)
    {
        trans_head?.Owner.SetActive(active);
        heroTransform.spine?.Owner.SetActive(active);
        heroTransform.follow_fx_root?.Owner.SetActive(active);
    }

    public void InitData() { }
}
