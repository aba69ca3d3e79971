using System.Collections;
using static System.FormattableString;

namespace Client;

/// <summary>
/// Counts down the expiry of the mails of a mail list once a second: each active row under "content"
/// names its mail by the first child of its "mailid" node, and its two "mailtime" texts show what is
/// left in the largest unit that fits.
/// </summary>
public class UIMailTimer : Component
{
    public string day = "", hour = "", minute = "", second = "";
    /// <summary>Seconds left per mail id.</summary>
    public Dictionary<string, long> tmsEnd = new();
    public Node? parent;

    protected override void OnCreate()
    {
        day = LanguageUtil.Get("mailCode2");
        hour = LanguageUtil.Get("mailCode3");
        minute = LanguageUtil.Get("mailCode4");
        second = LanguageUtil.Get("mailCode5");
    }

    protected override void OnActivate()
    {
        parent = Node.Find("content");
        StartRoutine(Tick());
    }

    public void AddTmsEnd(string mailId, long timer) => tmsEnd[mailId] = Math.Max(0, timer);

    public bool ChargeTrans(string id) => GetChargeTrans(id) != null;

    /// <summary>The active row showing mail id, or null.</summary>
    public Node? GetChargeTrans(string id)
    {
        if (parent == null) return null;
        foreach (var child in parent.Children)
            if (child.Owner.ActiveSelf && MailIdOf(child) == id) return child;
        return null;
    }

    /// <summary>Hidden rows lose their mail id, so that they match none.</summary>
    public void SetchildName()
    {
        if (parent == null) return;
        foreach (var child in parent.Children)
        {
            if (child.Owner.ActiveSelf) continue;
            var mailid = child.Find("mailid");
            if (mailid != null && mailid.ChildCount > 0) mailid.GetChild(0).Owner.Name = "A_";
        }
    }

    /// <summary>Seconds left as a number and the word of the largest unit that fits.</summary>
    public string TimeFormat(long _time)
    {
        if (_time < 1) return "0 " + second;
        if (_time >= 86400) return Invariant($"{_time / 86400} {day}");
        if (_time >= 3600) return Invariant($"{_time / 3600} {hour}");
        if (_time < 60) return Invariant($"{_time} {second}");
        return Invariant($"{_time / 60} {minute}");
    }

    static string? MailIdOf(Node row)
    {
        var mailid = row.Find("mailid");
        return mailid != null && mailid.ChildCount > 0 ? mailid.GetChild(0).Name : null;
    }

    IEnumerator Tick()
    {
        var wait = new WaitSeconds(1);
        while (true)
        {
            yield return wait;
            if (parent == null) continue;
            foreach (var child in parent.Children)
            {
                var id = MailIdOf(child);
                if (id == null || !tmsEnd.TryGetValue(id, out var left)) continue;
                left = Math.Max(0, left - 1);
                tmsEnd[id] = left;
                var shown = TimeFormat(left);
                UIUtil.SetText(child, shown, "seclect/mailtime");
                UIUtil.SetText(child, shown, "noseclect/mailtime");
            }
        }
    }
}
