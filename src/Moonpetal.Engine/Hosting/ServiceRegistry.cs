namespace Moonpetal.Engine.Hosting;

/// <summary>
/// The per-host home of the design's static accessors and static fields, so that two hosts
/// never share a profile, a selected level or a singleton.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>Returns the instance of <typeparamref name="T"/>, creating it on first use.</summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create();
        // The factory may itself have registered an instance (a loader that sets `me` early).
        if (services.TryGetValue(typeof(T), out existing)) return (T)existing;
        services[typeof(T)] = made;
        return made;
    }

    public T GetOrCreate<T>() where T : class, new() => GetOrCreate(static () => new T());

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null) services.Remove(typeof(T));
        else services[typeof(T)] = value;
    }
}
