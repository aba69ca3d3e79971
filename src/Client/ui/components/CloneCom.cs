using System.Globalization;

namespace Client;

/// <summary>
/// A list of items cloned from a template under a parent and named "1", "2", ...: asking for a count
/// reuses the items already there, clones the missing ones and hides the rest, and tells the script
/// about each shown item.
/// </summary>
public class CloneCom : Component
{
    public int id = 1;
    public Node? template;
    public Node? parent;
    public int total;
    public bool autoshow = true;
    public DelegateIntTransform? fun;
    public DelegateIntIntTransform? funid;

    protected override void OnCreate() => template?.Owner.SetActive(false);

    public void Clone(int count)
    {
        if (template == null || parent == null) return;
        total = Math.Max(0, count);
        foreach (var child in parent.Children)
            if (int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) child.Owner.SetActive(false);
        for (int i = 1; i <= total; i++)
        {
            var name = i.ToString(CultureInfo.InvariantCulture);
            var child = parent.Find(name) ?? Templates.Clone(template.Owner, parent).Node;
            child.Owner.Name = name;
            fun?.Invoke(i, child);
            funid?.Invoke(id, i, child);
            if (autoshow) child.Owner.SetActive(true);
        }
    }

    /// <summary>Tells the script about every item again.</summary>
    public void UpdateData()
    {
        if (parent == null) return;
        for (int i = 1; i <= total; i++)
        {
            var child = parent.Find(i.ToString(CultureInfo.InvariantCulture));
            if (child == null) continue;
            fun?.Invoke(i, child);
            funid?.Invoke(id, i, child);
        }
    }
}
