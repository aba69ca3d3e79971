using System.Globalization;
using System.Numerics;

namespace Client;

/// <summary>
/// One scene-wide pool of named templates. Instances are handed out under a parent and given back
/// later; free instances wait, inactive, under a hidden holder per template. An instance is in at
/// most one list at a time, and one that is destroyed leaves every list.
/// </summary>
public class GlobalObjPool : Singleton<GlobalObjPool>
{
    public class TemplateInfo
    {
        public string key = "";
        public Node? template;
    }

    /// <summary>Templates set in the scene; consumed at creation and then dropped.</summary>
    public List<TemplateInfo>? templateList = new();

    Dictionary<string, Node> _templates = new();
    Dictionary<Node, string> _templateNames = new();
    Dictionary<string, Node> _freeInstRoot = new();
    Dictionary<Node, LinkedList<Node>> _freeList = new();
    Dictionary<Node, LinkedList<Node>> _usingList = new();
    Dictionary<Node, Node> _allInst = new();
    /// <summary>Each instance's place in its free or in-use list, so moving it between them allocates nothing.</summary>
    Dictionary<Node, LinkedListNode<Node>> _entries = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var info in templateList ?? new List<TemplateInfo>())
            if (info.template != null) AddTemplate(info.key, info.template);
        templateList = null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _templates = new();
        _templateNames = new();
        _freeList = new();
        _usingList = new();
        _entries = new();
    }

    public void AddTemplate(string key, Node template)
    {
        if (_templates.ContainsKey(key))
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "Duplicated key: {0}! Abort!", key));
            return;
        }
        _templates[key] = template;
        _templateNames[template] = key;
        if (!_freeInstRoot.ContainsKey(key))
        {
            var holder = new SceneObject(key, null, Node);
            holder.SetActive(false);
            _freeInstRoot[key] = holder.Node;
        }
        _freeList.TryAdd(template, new LinkedList<Node>());
        _usingList.TryAdd(template, new LinkedList<Node>());
    }

    /// <summary>An instance of the key's template under parent: a child of that name already there, a free one, or a new one.</summary>
    public Node? GetInst(string key, Node? parent)
    {
        if (!_templates.TryGetValue(key, out var template))
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "Missing key: {0}!", key));
            return null;
        }
        if (parent != null)
            foreach (var child in parent.Children)
                if (child.Name == template.Name) return child;

        var free = _freeList[template];
        // an instance destroyed while it was never active did not report it: drop it here
        while (free.Count > 0 && free.Last!.Value.Owner.IsDestroyed) OnInstDestroy(free.Last.Value);
        Node inst;
        if (free.Count == 0)
        {
            var o = Templates.Clone(template.Owner, parent);
            o.Name = template.Name;
            if (o.GetComponent<GlobalObjPoolInst>() == null) o.AddComponent<GlobalObjPoolInst>();
            inst = o.Node;
            _allInst[inst] = template;
            _entries[inst] = _usingList[template].AddLast(inst);
        }
        else
        {
            var entry = free.Last!;
            inst = entry.Value;
            free.RemoveLast();
            _usingList[template].AddLast(entry);
            inst.SetParent(parent, true);
            inst.Owner.SetActive(true);
        }
        inst.LocalPosition = Vector3.Zero;
        inst.LocalScale = Vector3.One;
        inst.LocalRotation = Quaternion.Identity;
        return inst;
    }

    /// <summary>Gives an instance back: inactive, under its template's holder. Giving back a free one changes nothing.</summary>
    public void RecycleInst(Node inst)
    {
        if (!_allInst.TryGetValue(inst, out var template))
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "Missing template for {0}!", inst.Name));
            return;
        }
        var free = _freeList[template];
        var entry = _entries[inst];
        if (entry.List == free) return;
        entry.List?.Remove(entry);
        free.AddLast(entry);
        inst.Owner.SetActive(false);
        inst.SetParent(_freeInstRoot[_templateNames[template]], false);
    }

    /// <summary>Gives back every pooled instance under root, root included, inactive ones too.</summary>
    public void RecycleInstInChildren(Node? root)
    {
        if (root == null || _usingList.Values.All(l => l.Count == 0)) return;
        var found = new List<Node>();
        root.ForEachInHierarchy(n => { if (n.Owner.GetComponent<GlobalObjPoolInst>() != null) found.Add(n); });
        foreach (var n in found) RecycleInst(n);
    }

    public void RecycleAll(string key)
    {
        if (!_templates.TryGetValue(key, out var template)) return;
        var used = _usingList[template];
        while (used.Count > 0) RecycleInst(used.Last!.Value);
    }

    /// <summary>Forgets an instance that was destroyed, wherever it was.</summary>
    public void OnInstDestroy(Node inst)
    {
        if (!_allInst.Remove(inst)) return;
        if (_entries.Remove(inst, out var entry)) entry.List?.Remove(entry);
    }

    /// <summary>Forgets a template and its instances; free ones are destroyed, used ones stay untracked.</summary>
    public void RemoveTemplate(string key)
    {
        if (!_templates.Remove(key, out var template)) return;
        _templateNames.Remove(template);
        foreach (var inst in _usingList[template].Concat(_freeList[template]))
        {
            _allInst.Remove(inst);
            _entries.Remove(inst);
        }
        _usingList.Remove(template);
        _freeList.Remove(template);
        if (_freeInstRoot.Remove(key, out var holder)) holder.Owner.Destroy();
    }
}

/// <summary>Marks an instance made by the global pool, so the pool forgets it when it is destroyed.</summary>
public class GlobalObjPoolInst : Component
{
    protected override void OnDestroyed()
    {
        if (GlobalObjPool.IsInitialized) GlobalObjPool.Instance.OnInstDestroy(Node);
    }
}
