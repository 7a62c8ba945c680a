using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// One progress counter of an achievement chain or a daily task, persisted as "type,value,key,status".
/// </summary>
public struct LocalData
{
    /// <summary>Counting towards the target.</summary>
    public const int InProgress = -1;
    /// <summary>Target reached, reward waiting to be claimed.</summary>
    public const int RewardWaiting = -2;
    /// <summary>Claimed (for an achievement: the last step of its chain).</summary>
    public const int Claimed = -3;

    /// <summary>Achievement counter type 1 to 6; −1 for tasks; 0 for "nothing stored".</summary>
    public int type;
    public int value;
    /// <summary>Id of the current achievement step, or the task id.</summary>
    public int key;
    public int status;

    public LocalData(int type, int value, int key, int status)
    {
        this.type = type;
        this.value = value;
        this.key = key;
        this.status = status;
    }

    public readonly bool IsEmpty => type == 0;

    public readonly string ToStoreText() => StoredText.Join([type, value, key, status]);

    /// <summary>The most characters <see cref="Format"/> writes.</summary>
    public const int MaxTextLength = 4 * 12;

    /// <summary>Writes <see cref="ToStoreText"/> into <paramref name="into"/> and returns its length (the records are saved on every merge).</summary>
    public readonly int Format(Span<char> into) => StoredText.Format([type, value, key, status], into);

    /// <summary>Stores the record under <paramref name="storeKey"/>, written from a stack buffer.</summary>
    public readonly void Save(string storeKey)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        Services.Store.SetString(storeKey, text[..Format(text)]);
    }

    public override readonly string ToString() => ToStoreText();
}
