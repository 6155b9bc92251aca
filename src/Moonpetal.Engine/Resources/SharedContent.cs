using System.Collections.Concurrent;
using System.Reflection;

namespace Moonpetal.Engine.Resources;

/// <summary>
/// Content parsed once per process and shared, read-only, by every host that reads it from the
/// same unchanging place (<see cref="IContentSource.SharedKey"/>), on any thread. Values must be
/// immutable: many games read them at once. A source that may change is parsed on every call.
/// </summary>
public static class SharedContent
{
    // Keyed by the parser too: two readings of one file (its text, an atlas made of it) are different values.
    private static readonly ConcurrentDictionary<(string Source, string Path, MethodInfo Parse), Lazy<object?>> entries = new();

    /// <summary>What <paramref name="parse"/> makes of the resource at <paramref name="path"/>, parsed by the first caller only.</summary>
    public static T? Get<T>(IContentSource content, string path, Func<IContentSource, string, T?> parse) where T : class
    {
        if (content.SharedKey is not { } source) return parse(content, path);
        // One parse even when several threads ask at once; a parse that throws throws for everyone.
        var entry = entries.GetOrAdd((source, path, parse.Method),
            static (_, arg) => new Lazy<object?>(() => arg.parse(arg.content, arg.path), LazyThreadSafetyMode.ExecutionAndPublication),
            (content, path, parse));
        return (T?)entry.Value;
    }
}
