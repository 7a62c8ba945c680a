using Microsoft.Extensions.Logging;

namespace NumberTrio.Engine.Scene;

/// <summary>A scene being loaded; it becomes current at the first frame end after activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, bool allowActivation)
    {
        Name = name;
        AllowActivation = allowActivation;
    }

    public string Name { get; }

    /// <summary>While false, a loaded scene waits (progress 0.9) and the old scene stays.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0 until built, 0.9 when built and waiting, 1 when current.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal Node? Built { get; set; }
}

/// <summary>
/// Scenes by name, each a factory that builds the whole tree of the scene. Loading swaps scenes at a
/// frame boundary: the old scene node is destroyed and the new one attached under the stage root
/// (below anything else the root holds), never in the middle of a frame.
/// </summary>
public sealed class SceneLibrary(Stage stage, ILogger log)
{
    private readonly Dictionary<string, Func<Node>> m_factories = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> m_pending = new();

    public void Register(string name, Func<Node> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        m_factories[name] = factory;
    }

    public bool Contains(string name) => m_factories.ContainsKey(name);

    /// <summary>Name of the current scene, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>
    /// Replaces the current scene at the end of this frame; outside a tick (between frames, at
    /// start-up) at once.
    /// </summary>
    public SceneLoad Load(string name)
    {
        SceneLoad load = LoadAsync(name, allowActivation: true);
        if (!stage.IsTicking) EndOfFrame();
        return load;
    }

    /// <summary>
    /// Builds the scene at the next frame end, held back until <see cref="SceneLoad.AllowActivation"/>.
    /// An unknown name is logged and the load never completes.
    /// </summary>
    public SceneLoad LoadAsync(string name, bool allowActivation = false)
    {
        var load = new SceneLoad(name, allowActivation);
        if (!m_factories.ContainsKey(name)) log.LogError("No scene named {Name}", name);
        else m_pending.Add(load);
        return load;
    }

    internal void EndOfFrame()
    {
        for (int i = 0; i < m_pending.Count; i++)
        {
            SceneLoad load = m_pending[i];
            if (load.Built is null)
            {
                load.Built = m_factories[load.Name]();
                load.Built.Name = load.Name;
                load.Progress = 0.9f;
            }
            if (!load.AllowActivation) continue;
            m_pending.RemoveAt(i);
            Activate(load);
            return; // one swap per frame; later loads wait for the next frame end
        }
    }

    private void Activate(SceneLoad load)
    {
        stage.Scene?.Destroy();
        Node scene = load.Built!;
        scene.Stretch();
        stage.Root.AddChild(scene);
        scene.SetAsFirstSibling();
        stage.Scene = scene;
        Current = load.Name;
        load.Progress = 1f;
        load.IsDone = true;
    }
}
