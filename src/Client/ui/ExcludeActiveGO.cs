
namespace Client;

/// <summary>
/// Named sets of scene objects of which one is shown at a time: choosing a status shows its objects and
/// hides every other listed object (an object listed under several statuses stays shown if any is chosen).
/// </summary>
public class ExcludeActiveGO : Component
{
    public class Stat2GameObjects
    {
        public string status = "";
        public List<SceneObject?> gameObjects = new();
    }

    public List<Stat2GameObjects> statusList = new();

    public void SetStatus(string status)
    {
        var chosen = statusList.Find(r => r.status == status);
        if (chosen == null) Util.Log("status :" + status + " not found");
        foreach (var record in statusList)
        {
            foreach (var go in record.gameObjects)
            {
                if (!SceneObject.IsAlive(go)) continue;
                go!.SetActive(record.status == status || (chosen != null && chosen.gameObjects.Contains(go)));
            }
        }
    }
}
