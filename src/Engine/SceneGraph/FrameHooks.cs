/*
 * Finds by reflection which per-frame methods a component type overrides and caches the answer per
 * type as bit flags. Component.Bind stores the result in Hooks, and ComponentRegistry reads those
 * bits to choose the passes a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.SceneGraph;

/// <summary>The per-frame moments a component type overrides, so the loop skips the others.</summary>
[Flags]
internal enum FrameHooks
{
    /// <summary>
    /// Each moment needs a single bit, because ComponentRegistry turns it into a list index by
    /// counting trailing zeros: LateFrame = 8 gives 3.
    /// </summary>
    None = 0, FirstFrame = 1, Frame = 2, FixedStep = 4, LateFrame = 8, Gui = 16, AppPause = 32, AppQuit = 64,
}

internal static class FrameHooksOf
{
    static readonly ConcurrentDictionary<Type, FrameHooks> cache = new();

    public static FrameHooks Of(Type t) => cache.GetOrAdd(t, Find);

    static FrameHooks Find(Type t)
    {
        var h = FrameHooks.None;
        void Check(string name, FrameHooks flag, params Type[] args)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, args);
            // The lookup also returns the empty base method, so the declaring type decides; an
            // override inherited from a class in between counts.
            if (m != null && m.DeclaringType != typeof(Component)) h |= flag;
        }
        Check("OnFirstFrame", FrameHooks.FirstFrame);
        Check("OnFrame", FrameHooks.Frame);
        Check("OnFixedStep", FrameHooks.FixedStep);
        Check("OnLateFrame", FrameHooks.LateFrame);
        Check("OnGui", FrameHooks.Gui);
        Check("OnAppPause", FrameHooks.AppPause, typeof(bool));
        Check("OnAppQuit", FrameHooks.AppQuit);
        return h;
    }
}
