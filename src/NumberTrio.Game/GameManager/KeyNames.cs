using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>Store keys made of a prefix and an id, each made once (some are named on every merge).</summary>
public sealed class KeyNames(string prefix)
{
    private readonly Dictionary<int, string> m_names = new();

    public string Of(int id)
    {
        if (!m_names.TryGetValue(id, out var name)) m_names[id] = name = prefix + StoredText.Int(id);
        return name;
    }
}
