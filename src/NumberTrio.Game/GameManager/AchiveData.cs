using Microsoft.Extensions.Logging;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// The six achievement counters. Each walks its chain of steps: reaching a step's value makes it
/// claimable, claiming it moves on to the next step (the counter carries over) until the chain ends.
/// </summary>
public sealed class AchiveData
{
    private static AchiveData? m_instance;
    private static ILogger Log => Services.Log(nameof(AchiveData));

    /// <summary>Counter type in decimal ("1" … "6") → its progress.</summary>
    public readonly Dictionary<string, LocalData> achives = new();

    /// <summary>Refreshes the achievement notification dot; set by the dots when they exist.</summary>
    public static Action? CheckDot { get; set; }

    public static AchiveData GetInstance() => m_instance ??= new AchiveData();

    public static void Initialize() => GetInstance().Read();

    /// <summary>The progress of counter <paramref name="type"/>, which must exist.</summary>
    public LocalData Get(int type) => achives[StoredText.Int(type)];

    public bool Has(int type) => achives.ContainsKey(StoredText.Int(type));

    /// <summary>Adds <paramref name="value"/> to the counter (<paramref name="isMerge"/>) or replaces it.</summary>
    public void Add(int type, int value, bool isMerge)
    {
        var k = StoredText.Int(type);
        if (!achives.TryGetValue(k, out var d)) return;
        var wasInProgress = d.status == LocalData.InProgress;
        d.value = isMerge ? d.value + value : value;
        Put(k, d);
        GlobalEventHandle.EmitRefreshAchiveHandle(type);
        if (wasInProgress && Step(d.key) is { } step && d.value >= step.Value)
        {
            d.status = LocalData.RewardWaiting;
            Put(k, d);
            GlobalEventHandle.EmitRefreshAchiveHandle(type);
        }
        CheckDot?.Invoke();
    }

    /// <summary>Claims the current step; true when it was claimable. The caller pays the step's Item.</summary>
    public bool Finish(int type)
    {
        var k = StoredText.Int(type);
        if (!achives.TryGetValue(k, out var d) || d.status != LocalData.RewardWaiting) return false;
        if (Step(d.key) is { Next: not 0 } s && Step(s.Next) is { } n)
        {
            d.key = n.ID;
            d.status = d.value < n.Value ? LocalData.InProgress : LocalData.RewardWaiting;
        }
        else
        {
            d.status = LocalData.Claimed;
        }
        Put(k, d);
        CheckDot?.Invoke();
        return true;
    }

    /// <summary>Continues a finished chain whose last claimed step has since gained a successor.</summary>
    public void Update(int type)
    {
        var k = StoredText.Int(type);
        if (!achives.TryGetValue(k, out var d) || d.status != LocalData.Claimed) return;
        if (Step(d.key) is not { Next: not 0 } s || Step(s.Next) is not { } n) return;
        d.key = n.ID;
        d.status = d.value < n.Value ? LocalData.InProgress : LocalData.RewardWaiting;
        Put(k, d);
    }

    /// <summary>Builds the counters from the first step of each type, creating the ones never stored.</summary>
    public void Read()
    {
        // Rebuilt from the store each time, so reading twice (after a data wipe) cannot duplicate entries.
        achives.Clear();
        var firsts = new Dictionary<int, TAchive>();
        foreach (var s in Configs.TAchives.Values)
        {
            firsts.TryAdd(s.Type, s);
        }
        foreach (var s in firsts.Values.OrderBy(s => s.Type))
        {
            if (s.Type is < 1 or > 6)
            {
                Log.LogError("Achievement step {Id} has type {Type}, outside 1 to 6; skipped", s.ID, s.Type);
                continue;
            }
            var d = GetLocalData(s.Type);
            if (!d.IsEmpty && !IsUsable(d, s.Type))
            {
                Log.LogWarning("Stored value of {Key} ({Text}) does not fit the achievement table; starting the chain again", GetLocalKey(s.Type), d.ToStoreText());
                d = default;
            }
            if (d.IsEmpty)
            {
                d = new LocalData(s.Type, s.Type == 1 ? 1 : 0, s.ID, LocalData.InProgress);
                SetLocalData(d.type, d.value, d.key, d.status);
            }
            achives.Add(StoredText.Int(s.Type), d);
            Update(s.Type);
        }
    }

    // A key is named on every merge that counts towards it: each is made once.
    private readonly KeyNames m_keys = new("LocalData_Achive_");

    public string GetLocalKey(int key) => m_keys.Of(key);

    public void SetLocalData(int type, int value, int id, int status) => new LocalData(type, value, id, status).Save(GetLocalKey(type));

    public LocalData GetLocalData(int type)
    {
        var key = GetLocalKey(type);
        return ConvertLocalData(Services.Store.GetString(key, "nil"), key);
    }

    public LocalData ConvertLocalData(string str) => ConvertLocalData(str, "achievement");

    internal static LocalData ConvertLocalData(string str, string key)
    {
        if (str == "nil") return default;
        var fields = str.Split(',');
        var v = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (i >= fields.Length || !StoredText.TryParseInt(fields[i], out v[i]))
            {
                Services.Log(nameof(LocalData)).LogWarning("Stored value of {Key} is damaged ({Text}); reading it as not stored", key, str);
                return default;
            }
        }
        return new LocalData(v[0], v[1], v[2], v[3]);
    }

    internal static void ResetForTests()
    {
        m_instance = null;
        CheckDot = null;
    }

    private static bool IsStatus(int status) => status is LocalData.InProgress or LocalData.RewardWaiting or LocalData.Claimed;

    // A hand-edited record that names a step of another chain, or no step at all, would stall the chain.
    private static bool IsUsable(LocalData d, int type) =>
        d.type == type && IsStatus(d.status) && Step(d.key) is { } s && s.Type == type;

    private static TAchive? Step(int id) => Configs.TAchives.GetValueOrDefault(StoredText.Int(id));

    private void Put(string k, LocalData d)
    {
        achives[k] = d;
        SetLocalData(d.type, d.value, d.key, d.status);
    }
}
