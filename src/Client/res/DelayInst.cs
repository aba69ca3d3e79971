using System.Collections;

namespace Client;

/// <summary>
/// Instantiates the templates of its load list one per frame, starting the frame after its first frame,
/// each under its anchor or, when replacing, in the anchor's place.
/// </summary>
public class DelayInst : Component
{
    public class LoadInfo
    {
        public ObjectTemplate? templateObject;
        public Node? anchorTrans;
        public bool replace = true;
    }

    public bool autoLoad = true;
    public List<LoadInfo> loadList = new();
    public List<Node> _loadedInst = new();
    public DelegateStringString? onLoadComplete;
    public ExcludeActiveGO? _ctrlCom;

    protected override void OnFirstFrame()
    {
        if (loadList.Count == 0) return;
        _ctrlCom = GetComponent<ExcludeActiveGO>();
        StartRoutine(Load());
    }

    IEnumerator Load()
    {
        foreach (var info in loadList)
        {
            yield return null;
            var anchor = info.anchorTrans;
            if (info.templateObject == null || anchor == null || !SceneObject.IsAlive(anchor.Owner))
            {
                Util.LogError("DelayInst: an entry of " + Name + " has no template or anchor");
                continue;
            }
            var parent = info.replace ? anchor.Parent : anchor;
            var inst = Templates.Instantiate(info.templateObject, parent);
            inst.Name = info.replace ? anchor.Owner.Name : info.templateObject.Name;
            if (info.replace) ReplaceParent(inst, anchor);
            onLoadComplete?.Invoke(inst.Name, parent?.Owner.Name);
            _loadedInst.Add(inst.Node);
        }
    }

    /// <summary>The new instance takes the anchor's world position, activity and place in every status; the anchor goes.</summary>
    void ReplaceParent(SceneObject inst, Node anchor)
    {
        inst.Node.Position = anchor.Position;
        inst.SetActive(anchor.Owner.ActiveSelf);
        if (_ctrlCom != null)
        {
            foreach (var record in _ctrlCom.statusList)
            {
                for (int i = 0; i < record.gameObjects.Count; i++)
                    if (record.gameObjects[i] == anchor.Owner) record.gameObjects[i] = inst;
            }
        }
        anchor.Owner.Destroy();
    }

    public void TryReload()
    {
        if (!autoLoad)
        {
            Util.LogError("TryReload is design for auto loading only!");
            return;
        }
        foreach (var n in _loadedInst) onLoadComplete?.Invoke(n.Owner.Name, n.Parent?.Owner.Name);
    }

    public void LoadInst(string key) { }
}
