namespace Client;

/// <summary>A plain service with one instance, made by its parameterless constructor on first use.</summary>
public class Single<T> where T : new()
{
    static T? _instance;

    static Single() => Singletons.Add(() => _instance = default);

    public static T Instance => _instance ??= new T();

    /// <summary>Replaces the instance with a new one.</summary>
    public static void clear() => _instance = new T();
}
