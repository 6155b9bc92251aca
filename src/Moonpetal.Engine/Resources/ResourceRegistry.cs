using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Resources;

/// <summary>A named builder of an object tree; instantiating it makes a fresh tree.</summary>
public sealed class Template(string path, Func<Transform?, GameObject> build)
{
    public string Path { get; } = path;

    /// <summary>The template's own name: the last part of its path.</summary>
    public string Name { get; } = path[(path.LastIndexOf('/') + 1)..];

    internal Func<Transform?, GameObject> Build { get; } = build;
}

/// <summary>
/// A host's resources: templates and text resources by path, loaded at once or at the end of the frame.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> textCache = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> loading = [];
    private readonly Lifecycle lifecycle;
    private readonly IContentSource content;

    internal ResourceRegistry(Lifecycle lifecycle, IContentSource content)
    {
        this.lifecycle = lifecycle;
        this.content = content;
    }

    public void RegisterTemplate(string path, Func<Transform?, GameObject> build) => templates[path] = new Template(path, build);

    /// <summary>The template at a path, or null when there is none.</summary>
    public Template? Load(string path) => templates.GetValueOrDefault(path);

    public IEnumerable<string> TemplatePaths => templates.Keys;

    /// <summary>
    /// Makes a fresh object tree from a template, under a parent when given. Every object of the
    /// tree exists before any behaviour of it wakes.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        using (lifecycle.BeginBuild()) return template.Build(parent);
    }

    /// <summary>Text of a resource ("Data/Levels/3"), or null when there is none. Cached per host.</summary>
    public string? LoadText(string path)
    {
        if (textCache.TryGetValue(path, out var cached)) return cached;
        var text = content.ReadText(path);
        textCache[path] = text;
        return text;
    }

    /// <summary>
    /// The bytes of a text resource as a stream to read and dispose, or null when there is none.
    /// Not cached: it is for readers that bound how much they take, which a cached whole text cannot.
    /// </summary>
    public Stream? OpenText(string path) => content.OpenText(path);

    /// <summary>Loads a template at the end of the frame; the request holds null when there is none.</summary>
    public ResourceRequest LoadAsync(string path)
    {
        var request = new ResourceRequest(path);
        loading.Add(request);
        return request;
    }

    // The work is a builder lookup, so a request is done at the end of the frame that made it.
    internal void AdvanceAsync()
    {
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            var r = loading[i];
            loading.RemoveAt(i);
            r.Asset = Load(r.Path);
            r.Complete();
        }
    }

    internal bool HasPendingWork => loading.Count > 0;
}

public sealed class ResourceRequest(string path) : AsyncOperation
{
    public string Path { get; } = path;
    public Template? Asset { get; internal set; }
}
