namespace NumberTrio.Engine;

/// <summary>
/// A list of listeners that may be changed while it is being invoked: adding or removing during an
/// invocation takes effect from the next one. Listeners are copied on change, not on invoke, so
/// invoking allocates nothing.
/// </summary>
public sealed class Signal
{
    private Action[] m_listeners = [];
    private readonly Action[] m_single = new Action[1];

    public int Count => m_listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners = [.. m_listeners, listener];
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(m_listeners, listener);
        if (i < 0) return;
        var next = new Action[m_listeners.Length - 1];
        Array.Copy(m_listeners, 0, next, 0, i);
        Array.Copy(m_listeners, i + 1, next, i, m_listeners.Length - i - 1);
        m_listeners = next;
    }

    public void RemoveAllListeners() => m_listeners = [];

    /// <summary>
    /// Leaves <paramref name="listener"/> as the only listener. A signal that has just that one is
    /// left as it is, so a pooled view armed again on every reuse allocates nothing.
    /// </summary>
    public void SetOnly(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (m_listeners.Length == 1 && m_listeners[0] == listener) return;
        // One array is kept for a single listener and refilled. Refilling it while it is being
        // invoked changes nothing of that invocation: it has already reached its only listener.
        m_single[0] = listener;
        m_listeners = m_single;
    }

    public void Invoke()
    {
        Action[] snapshot = m_listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>A <see cref="Signal"/> whose listeners take one argument.</summary>
public sealed class Signal<T>
{
    private Action<T>[] m_listeners = [];

    public int Count => m_listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners = [.. m_listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(m_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[m_listeners.Length - 1];
        Array.Copy(m_listeners, 0, next, 0, i);
        Array.Copy(m_listeners, i + 1, next, i, m_listeners.Length - i - 1);
        m_listeners = next;
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke(T value)
    {
        Action<T>[] snapshot = m_listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
