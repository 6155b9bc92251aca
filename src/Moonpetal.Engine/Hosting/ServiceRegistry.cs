namespace Moonpetal.Engine.Hosting;

/// <summary>
/// The per-host home of the game's static accessors and static fields, so that two hosts
/// never share a profile, a selected level or a singleton.
/// </summary>
public sealed class ServiceRegistry
{
    // Game code reads its singletons all the time, so each type gets a fixed slot, shared by
    // every registry, instead of a dictionary lookup.
    private static int slotCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    private object?[] services = new object?[32];

    /// <summary>Returns the instance of <typeparamref name="T"/>, creating it on first use.</summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        var index = Slot<T>.Index;
        if (index < services.Length && services[index] is { } existing) return (T)existing;
        var made = create();
        // The factory may itself have registered an instance (a loader that sets `me` early).
        ref var slot = ref SlotOf(index);
        if (slot is { } registered) return (T)registered;
        slot = made;
        return made;
    }

    public T GetOrCreate<T>() where T : class, new() => GetOrCreate(static () => new T());

    public T? Find<T>() where T : class
    {
        var index = Slot<T>.Index;
        return index < services.Length ? (T?)services[index] : null;
    }

    public void Set<T>(T? value) where T : class => SlotOf(Slot<T>.Index) = value;

    private ref object? SlotOf(int index)
    {
        if (index >= services.Length) Array.Resize(ref services, Math.Max(index + 1, services.Length * 2));
        return ref services[index];
    }
}
