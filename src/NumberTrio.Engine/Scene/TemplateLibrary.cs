using Microsoft.Extensions.Logging;

namespace NumberTrio.Engine.Scene;

/// <summary>
/// UI templates by resource path ("Prefabs/confirm"): each is a factory, written in code, that builds
/// a fresh detached subtree. Instantiating one under a parent wakes its behaviours (Awake, OnEnable)
/// at once and starts them at the next frame, so the caller can set fields in between.
/// </summary>
public sealed class TemplateLibrary(ILogger log)
{
    private readonly Dictionary<string, Func<Node>> m_factories = new(StringComparer.Ordinal);

    public IEnumerable<string> Paths => m_factories.Keys;

    /// <summary>Raised with the path and the new subtree each time a template is instantiated (after it is attached).</summary>
    public event Action<string, Node>? Instantiated;

    /// <summary>
    /// A fresh copy of the template that is never attached: no behaviour of it wakes, so looking at
    /// it (which texts, fonts and sizes it shows) changes nothing. Null for an unknown path.
    /// </summary>
    public Node? BuildDetached(string path) => m_factories.TryGetValue(path, out Func<Node>? factory) ? factory() : null;

    /// <summary>Registers (or replaces) the factory of a path.</summary>
    public void Register(string path, Func<Node> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(factory);
        m_factories[path] = factory;
    }

    public bool Contains(string path) => m_factories.ContainsKey(path);

    /// <summary>Forgets the factory of a path; false when none was registered.</summary>
    public bool Unregister(string path) => m_factories.Remove(path);

    /// <summary>
    /// Builds the template and, when <paramref name="parent"/> is given, appends it there keeping
    /// the template's own anchored layout. Returns null (and logs) for a path nobody registered.
    /// </summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        if (!m_factories.TryGetValue(path, out Func<Node>? factory))
        {
            log.LogWarning("No UI template at {Path}", path);
            return null;
        }
        Node node = factory() ?? throw new InvalidOperationException($"The template factory of {path} returned null.");
        parent?.AddChild(node);
        Instantiated?.Invoke(path, node);
        return node;
    }

    /// <summary>Instantiates and returns the first behaviour of type T on the template's root.</summary>
    public T? Instantiate<T>(string path, Node? parent = null) where T : class =>
        Instantiate(path, parent)?.GetBehaviour<T>();
}
