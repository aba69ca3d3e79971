using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Client;

/// <summary>
/// The client's process state and its one reset. The first use takes a snapshot of every static
/// field of the client and of its formats library (the game constants and flags as built, hooks, clock, language, server and
/// network state, ...) and of the log settings; <see cref="Reset"/> puts them all back, refills
/// collections with what they held, clears every singleton, unloads every bundle and closes the
/// script environment.
/// A static added later is covered without being listed; one that must survive a reset (a counter
/// that has to keep rising) says so with <see cref="KeptOnResetAttribute"/>. The snapshot is the state
/// as built only when taken before anything changes it: a test assembly resets once as it loads.
/// </summary>
public static class ClientState
{
    static readonly (FieldInfo Field, object? Value, object? Contents)[] snapshot = Take();
    static readonly (LogLevel Filter, bool ToConsole, LogLevel StackTrace) log = (Log.Filter, Log.ToConsole, Log.StackTraceLevel);

    /// <summary>Puts the client's process state back as it was at start.</summary>
    public static void Reset()
    {
        LuaEnv.Current?.Dispose();
        Bundle.UnloadAllBundles(true);
        Singletons.ClearAll();
        foreach (var (field, value, contents) in snapshot) Restore(field, value, contents);
        (Log.Filter, Log.ToConsole, Log.StackTraceLevel) = log;
    }

    /// <summary>Resets now and again when disposed: the client as built for the life of a test.</summary>
    public static IDisposable Fresh()
    {
        Reset();
        return new ResetOnDispose();
    }

    sealed class ResetOnDispose : IDisposable
    {
        public void Dispose() => Reset();
    }

    static (FieldInfo, object?, object?)[] Take()
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new List<(FieldInfo, object?, object?)>();
        // the client's own statics and those of the formats beneath it (the wall clock)
        foreach (var type in typeof(ClientState).Assembly.GetTypes().Concat(typeof(WallClock).Assembly.GetTypes()))
        {
            if (type == typeof(ClientState) || type == typeof(Singletons) || type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
            catch (TypeInitializationException) { continue; } // a type that cannot start has no state to keep
            foreach (var f in type.GetFields(all))
            {
                // read-only statics are tables the type owns (configuration, caches), not state set from outside
                if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(KeptOnResetAttribute)) || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                var value = f.GetValue(null);
                fields.Add((f, value, CopyOf(value)));
            }
        }
        return fields.ToArray();
    }

    /// <summary>What a collection held, so it can be refilled in place (others may hold it).</summary>
    static object? CopyOf(object? value) => value switch
    {
        IDictionary d => Entries(d),
        IList { IsFixedSize: false } l => l.Cast<object?>().ToArray(),
        Array a => a.Clone(),
        _ => null,
    };

    static DictionaryEntry[] Entries(IDictionary d)
    {
        var entries = new List<DictionaryEntry>(d.Count);
        var e = d.GetEnumerator();
        while (e.MoveNext()) entries.Add(e.Entry);
        return entries.ToArray();
    }

    static void Restore(FieldInfo field, object? value, object? contents)
    {
        field.SetValue(null, value);
        switch (value)
        {
            case IDictionary d:
                d.Clear();
                foreach (var e in (DictionaryEntry[])contents!) d[e.Key] = e.Value;
                break;
            case IList { IsFixedSize: false } l:
                l.Clear();
                foreach (var item in (object?[])contents!) l.Add(item);
                break;
            case Array a:
                Array.Copy((Array)contents!, a, a.Length);
                break;
        }
    }
}

/// <summary>Marks a static the process reset leaves alone, such as a counter that must keep rising.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnResetAttribute : Attribute;
