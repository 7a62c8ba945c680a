namespace NumberTrio.Engine;

/// <summary>
/// Scopes that nest (store batches, held news), each known by a number. A scope handed out as a
/// value can be disposed through any copy; the number makes a second disposal, or a stale copy,
/// close nothing instead of ending somebody else's scope.
/// </summary>
public sealed class NestedScopes
{
    private readonly List<long> m_open = new();
    private long m_last;

    /// <summary>How many scopes are open.</summary>
    public int Depth => m_open.Count;

    public long Open()
    {
        m_open.Add(++m_last);
        return m_last;
    }

    /// <summary>Closes scope <paramref name="id"/>; false when it is not open (closed already, or never opened).</summary>
    public bool Close(long id)
    {
        // Scopes close innermost first; search from there.
        var at = m_open.LastIndexOf(id);
        if (at < 0) return false;
        m_open.RemoveAt(at);
        return true;
    }

    /// <summary>Forgets every open scope.</summary>
    public void Clear() => m_open.Clear();
}
