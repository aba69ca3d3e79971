namespace ContentBuilder;

/// <summary>Dependencies between the content's bundles; a cycle is refused, naming the bundles on it.</summary>
static class BundleGraph
{
    /// <summary>Throws <see cref="InvalidDataException"/> when a bundle needs itself through its dependencies.</summary>
    public static void RefuseCycles(IReadOnlyDictionary<string, List<string>> dependencies)
    {
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: on the current path, true: done
        var path = new List<string>();
        foreach (var start in dependencies.Keys.Order(StringComparer.Ordinal)) Visit(start);

        void Visit(string key)
        {
            if (state.TryGetValue(key, out bool done))
            {
                if (done) return;
                var cycle = path.Skip(path.IndexOf(key)).Append(key);
                throw new InvalidDataException("bundle dependency cycle: " + string.Join(" → ", cycle));
            }
            state[key] = false;
            path.Add(key);
            foreach (var dep in dependencies.GetValueOrDefault(key) ?? new List<string>()) Visit(dep);
            path.RemoveAt(path.Count - 1);
            state[key] = true;
        }
    }
}
