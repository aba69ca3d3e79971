using System.Numerics;

namespace Client;

public enum BUTTONGROUPTYPE
{
    NONE = 0,
    /// <summary>Each button has a chosen look ("choose") and a normal look ("normal") that swap.</summary>
    EXCHANGE = 1,
    /// <summary>One marker moves onto the chosen button.</summary>
    CHOOSE = 2,
}

public enum BUTTONGROUPCHOOSETYPE
{
    /// <summary>The marker is drawn over the button.</summary>
    TOP = 0,
    /// <summary>The marker is drawn under the button's other parts.</summary>
    BOTTOM = 1,
}

/// <summary>
/// Tabs and radio buttons: <see cref="total"/> buttons under "choose" (and "normal" for the exchange
/// type), of which one is chosen (1-based <see cref="cur_index"/>, −1 for none), each with its page in
/// <see cref="target_list"/>. A click tells the script through <see cref="onchoose"/>.
/// </summary>
public class ButtonGroupCom : Component
{
    public BUTTONGROUPTYPE type = BUTTONGROUPTYPE.EXCHANGE;
    public int cur_index = -1;
    public int total = 2;
    /// <summary>When 0 or more, only the first this many buttons are shown.</summary>
    public int total_limit = -99;
    /// <summary>Choosing the chosen button again still tells the script.</summary>
    public bool repeat;
    public DelegateInt? onchoose;
    public List<SceneObject>? choose_list, normal_list;
    public List<SceneObject?> target_list = new();
    public Node? choose;
    public BUTTONGROUPCHOOSETYPE choose_type;
    /// <summary>Choosing the chosen button again clears the choice.</summary>
    public bool AllowExchangeOff;
    public Dictionary<int, Node?> normalBadgeDict = new(), chooseBadgeDict = new();
    bool inited;

    protected override void OnCreate() => CheckInit();

    /// <summary>Number of buttons the lists hold (fewer than <see cref="total"/> when the template has fewer).</summary>
    int Count => choose_list?.Count ?? 0;

    public void CheckInit()
    {
        if (inited) return;
        inited = true;
        choose_list = new();
        normal_list = new();
        var normal = Node.Find("normal");
        var chosen = Node.Find("choose");
        if (chosen == null)
        {
            Util.LogError("ButtonGroupCom 选中节点为空，当前节点：" + Node.FullPath);
            return;
        }
        int count = Math.Min(total, chosen.ChildCount);
        if (type == BUTTONGROUPTYPE.EXCHANGE) count = Math.Min(count, normal?.ChildCount ?? 0);
        if (count < total) Util.LogError($"ButtonGroupCom {Node.FullPath}: {total} buttons asked, the template has {count}");
        for (int i = 0; i < count; i++)
        {
            Bind(chosen.GetChild(i), i, choose_list, chooseBadgeDict);
            if (type == BUTTONGROUPTYPE.EXCHANGE) Bind(normal!.GetChild(i), i, normal_list, normalBadgeDict);
            if (total_limit >= 0)
            {
                chosen.GetChild(i).Owner.SetActive(i < total_limit);
                if (type == BUTTONGROUPTYPE.EXCHANGE) normal!.GetChild(i).Owner.SetActive(i < total_limit);
            }
        }
    }

    void Bind(Node look, int i, List<SceneObject> list, Dictionary<int, Node?> badges)
    {
        if (look.Owner.GetComponent<UIButton>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            int index = i + 1;
            button.OnClick.AddListener(() => OnChoose(index));
        }
        list.Add(look.Owner);
        badges[i] = look.Find("Badge");
    }

    public void OnChoose(int index)
    {
        if (AllowExchangeOff && index == cur_index)
        {
            ClearChosen();
            onchoose?.Invoke(index);
        }
        else if (repeat || index != cur_index)
        {
            onchoose?.Invoke(index);
            SetIndex(index);
        }
    }

    /// <summary>Chooses button index (1-based); an index outside the buttons is refused.</summary>
    public void SetIndex(int index)
    {
        if (index == cur_index) return;
        CheckInit();
        if (index < 1 || index > Count)
        {
            Util.LogError($"ButtonGroupCom.SetIndex {index} out of 1..{Count}: {Node.FullPath}");
            return;
        }
        cur_index = index;
        var page = index <= target_list.Count ? target_list[index - 1] : null;
        if (page != null)
            foreach (var other in target_list)
                if (other != page && SceneObject.IsAlive(other)) other!.SetActive(false);
        if (type == BUTTONGROUPTYPE.EXCHANGE)
            for (int i = 0; i < Count; i++)
            {
                bool shown = total_limit < 0 || i < total_limit;
                choose_list![i].SetActive(shown && i + 1 == cur_index);
                normal_list![i].SetActive(shown && i + 1 != cur_index);
            }
        if (SceneObject.IsAlive(page)) page!.SetActive(true);
        if (type == BUTTONGROUPTYPE.CHOOSE && choose != null)
        {
            choose.SetParent(choose_list![index - 1].Node, false);
            choose.LocalPosition = Vector3.Zero;
            choose.LocalScale = Vector3.One;
            choose.LocalRotation = Quaternion.Identity;
            choose.SetSiblingIndex(choose_type == BUTTONGROUPCHOOSETYPE.BOTTOM ? 0 : choose.Parent!.ChildCount - 1);
        }
    }

    public void ClearChosen()
    {
        cur_index = -1;
        foreach (var look in normal_list ?? new()) look.SetActive(true);
        foreach (var look in choose_list ?? new()) look.SetActive(false);
    }

    /// <summary>Shows only the first limit buttons, each in one look: chosen for the chosen one, normal for the others.</summary>
    public void SetLimitShow(int limit)
    {
        CheckInit();
        total_limit = limit;
        for (int i = 0; i < Count; i++)
        {
            bool shown = i < limit, chosen = i + 1 == cur_index;
            if (type == BUTTONGROUPTYPE.EXCHANGE)
            {
                normal_list![i].SetActive(shown && !chosen);
                choose_list![i].SetActive(shown && chosen);
            }
            else choose_list![i].SetActive(shown);
            // the page of a button no longer shown goes with it
            if (!shown && i < target_list.Count && SceneObject.IsAlive(target_list[i])) target_list[i]!.SetActive(false);
        }
    }

    /// <summary>Shows or hides the badge of button index (1-based) in both looks.</summary>
    public void SetBadge(int index, bool boo)
    {
        CheckInit();
        if (normalBadgeDict.TryGetValue(index - 1, out var n) && n != null) n.Owner.SetActive(boo);
        if (chooseBadgeDict.TryGetValue(index - 1, out var c) && c != null) c.Owner.SetActive(boo);
    }
}
