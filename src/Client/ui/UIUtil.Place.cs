/*
 * Positions, sizes, reparents, toggles, clones and destroys nodes. Where a path is given, Placed,
 * Resolve or FindTransform finds the node below the one passed in, and a failed lookup is logged
 * and changes nothing. SetGoParent ends in SetParent, and CloneFlyAndDestroy reaches Instantiate
 * through InstantiateTrans, so a change to an inner method also reaches its callers.
 */
using System.Numerics;

namespace Client;

// Placement, hierarchy and lifetime: positions, scales and sizes, reparenting, activity, clones,
// templates, destruction and the fly-to clone.
public static partial class UIUtil
{
    /// <summary>
    /// Z is forced to 0, whereas SetLocalPosition keeps it: a node at (5, 5, 3) given (10, 20) ends
    /// at (10, 20, 0) here and at (10, 20, 3) there.
    /// </summary>
    public static void SetUIPosition(Node? tf, float tx, float ty, string? path = null)
    {
        if (Placed(tf, path, "SetUIPosition rtf is null") is { } node) node.LocalPosition = new Vector3(tx, ty, 0);
    }

    public static void SetLocalPosition(Node? tf, float tx, float ty, string? path = null)
    {
        if (Placed(tf, path, "SetUIPosition tf is null") is { } node) node.LocalPosition = new Vector3(tx, ty, node.LocalPosition.Z);
    }

    /// <summary>
    /// Copies Position, not LocalPosition, so the two nodes may have different parents.
    /// </summary>
    public static void SetPosition(Node? tf, Node? target)
    {
        if (tf == null || target == null)
        {
            Fail($"SetPosition null  tf:{tf?.FullPath}   target:{target?.FullPath}");
            return;
        }
        tf.Position = target.Position;
    }

    public static void SetUIScale(Node? tf, float tx, float ty, string? path = null)
    {
        if (Placed(tf, path, "SetUIScale rtf is null") is { } node) node.LocalScale = new Vector3(tx, ty, 1);
    }

    public static void SetSizeDelta(Node? tf, float width, float height, string? path = null)
    {
        // The type pattern rejects null as well as a node that is not a UINode. Placed has already
        // reported a null tf, so the second branch logs only when tf was given.
        if (Placed(tf, path, "SetSizeDelta rtf is null") is UINode node) node.SizeDelta = new Vector2(width, height);
        else if (tf != null) Fail("SetSizeDelta rtf is null");
    }

    /// <summary>The resolved node; its own message (with the Lua stack) when tf is missing.</summary>
    static Node? Placed(Node? tf, string? path, string message)
    {
        // Checked before FindTransform so that the log carries the calling setter's message and
        // not the general one about a null root.
        if (tf == null)
        {
            Fail(message);
            return null;
        }
        return FindTransform(tf, path, true);
    }

    /// <summary>Reparents under the node path names below parent, at zero local position and no rotation; scale kept.</summary>
    public static void SetParent(Node? transform, Node? parent, string? path = null)
    {
        var target = parent == null ? null : FindTransform(parent, path, true);
        if (transform == null || target == null)
        {
            Fail($"transform = {transform?.FullPath}   parent = {parent?.FullPath}");
            return;
        }
        transform.SetParent(target, keepWorld: false);
        // Set after the reparenting, because local values are measured from the new parent.
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
    }

    public static void SetParentIgnoreTransform(Node? transform, Node? parent, string? path = null)
    {
        var target = parent == null ? null : FindTransform(parent, path, true);
        if (transform == null || target == null)
        {
            Fail($"{transform?.FullPath} = transform  parent = {parent?.FullPath}");
            return;
        }
        transform.SetParent(target, keepWorld: true);
    }

    public static void SetGoParent(SceneObject? go, Node? parent, string? path = null)
    {
        if (go == null || parent == null)
        {
            Fail($"GameObject = {go?.Name} parent = {parent?.FullPath}");
            return;
        }
        SetParent(go.Node, parent, path);
    }

    public static void SetGoActive(SceneObject? go, bool bactive)
    {
        if (go == null)
        {
            Fail("SetGoActive go is null");
            return;
        }
        // Comparing first skips a SetActive call that would change nothing.
        if (go.ActiveSelf != bactive) go.SetActive(bactive);
    }

    public static void SetTfActive(Node? tf, bool bactive, string? path = null)
    {
        if (tf == null)
        {
            Fail("SetTfActive tf is null, path = " + (path ?? "null"));
            return;
        }
        var node = Resolve(tf, path);
        if (node != null && node.Owner.ActiveSelf != bactive) node.Owner.SetActive(bactive);
    }

    /// <summary>A clone of go under parent, named name.</summary>
    public static SceneObject? Instantiate(SceneObject? go, Node? parent, string? name)
    {
        if (go == null)
        {
            Fail("Instantiate go is null");
            return null;
        }
        var clone = Templates.Clone(go, parent);
        if (name != null) clone.Name = name;
        return clone;
    }

    public static Node? InstantiateTrans(SceneObject? go, Node? parent, string? name) => Instantiate(go, parent, name)?.Node;

    /// <summary>The object template at path cloned under parent; null when it does not load.</summary>
    public static SceneObject? LoadPrefab(string path, Node? parent)
    {
        // A failed load is not logged here, so the caller has to check for null.
        var template = LoadUtil.LoadGameObject(path);
        return template == null ? null : Templates.Instantiate(template, parent);
    }

    public static void Destroy(SceneObject? obj) => obj?.Destroy();
    /// <summary>
    /// Destroys the node's whole scene object, while DestroyCom targets a single component.
    /// </summary>
    public static void Destroy(Node? transform) => transform?.Owner.Destroy();
    public static void DestroyCom(Component? com) => com?.Destroy();

    /// <summary>A clone of trans placed at clone's world position, shaken by up to a and raised by b, flying to target.</summary>
    public static Node? CloneFlyAndDestroy(Node trans, Node? parent, Node clone, Node target, float duration, float a, float b)
    {
        // The clone parameter only supplies the starting point; what gets copied is the owner of
        // trans.
        var fly = InstantiateTrans(trans.Owner, parent, "Clone");
        if (fly == null) return null;
        // Maps a draw from [0, 1) to the range from -a to a: with a = 30, a draw of 0.75 becomes
        // 0.5 * 30 = 15.
        float rx = (Random.Shared.NextSingle() * 2 - 1) * a;
        float ry = (Random.Shared.NextSingle() * 2 - 1) * a;
        fly.Position = clone.Position + new Vector3(rx, ry + b, 0);
        // The target's position is read once, so the flight does not follow a target that moves
        // later.
        Tweens.MoveWorld(fly, target.Position, duration);
        return fly;
    }

    public static void SetLayoutVertical(Node? tf)
    {
        // A null tf or a node without a UIVerticalLayout is skipped without a log.
        if (tf?.Owner.GetComponent<UIVerticalLayout>() != null) UILayout.Rebuild(tf, 1);
    }
}
