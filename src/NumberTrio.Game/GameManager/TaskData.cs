using Microsoft.Extensions.Logging;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>The daily tasks: one counter per task with a single target, all reset every day.</summary>
public sealed class TaskData
{
    private static TaskData? m_instance;
    private static ILogger Log => Services.Log(nameof(TaskData));

    /// <summary>Task id in decimal → its progress.</summary>
    public readonly Dictionary<string, LocalData> tasks = new();

    /// <summary>Refreshes the task notification dot; set by the dots when they exist.</summary>
    public static Action? CheckDot { get; set; }

    public static TaskData GetInstance() => m_instance ??= new TaskData();

    public static void Initialize() => GetInstance().Read();

    /// <summary>The progress of task <paramref name="type"/> (a task id), which must exist.</summary>
    public LocalData Get(int type) => tasks[StoredText.Int(type)];

    public bool Has(int type) => tasks.ContainsKey(StoredText.Int(type));

    public void Add(int type, int value, bool isMerge)
    {
        var k = StoredText.Int(type);
        if (!tasks.TryGetValue(k, out var d)) return;
        d.value = isMerge ? d.value + value : value;
        Put(k, d);
        GlobalEventHandle.EmitRefreshTaskHandle(type);
        if (d.status != LocalData.InProgress) return;
        if (Configs.TTasks.GetValueOrDefault(k) is not { } task || d.value < task.Value) return;
        d.status = LocalData.RewardWaiting;
        Put(k, d);
        CheckDot?.Invoke();
        GlobalEventHandle.EmitRefreshTaskHandle(type);
    }

    /// <summary>Claims the task; true when it was done and unclaimed. The caller pays the task's Item.</summary>
    public bool Finish(int type)
    {
        var k = StoredText.Int(type);
        if (!tasks.TryGetValue(k, out var d) || d.status != LocalData.RewardWaiting) return false;
        if (Configs.TTasks.GetValueOrDefault(k) is not { } task || d.value < task.Value) return false;
        d.status = LocalData.Claimed;
        Put(k, d);
        CheckDot?.Invoke();
        return true;
    }

    /// <summary>The daily reset: every task back to 0, in progress.</summary>
    public void Reset()
    {
        tasks.Clear();
        using (Services.Store.BeginBatch())
        {
            foreach (var t in Configs.TTasks.Values)
            {
                SetLocalData(LocalData.InProgress, 0, t.ID, LocalData.InProgress);
            }
        }
        Read();
    }

    public void Read()
    {
        tasks.Clear();
        foreach (var t in Configs.TTasks.Values.OrderBy(t => t.ID))
        {
            var d = GetLocalData(t.ID);
            if (!d.IsEmpty && (d.type != -1 || d.key != t.ID || d.status is not (LocalData.InProgress or LocalData.RewardWaiting or LocalData.Claimed)))
            {
                Log.LogWarning("Stored value of {Key} ({Text}) does not fit the task table; starting the task again", GetLocalKey(t.ID), d.ToStoreText());
                d = default;
            }
            if (d.IsEmpty)
            {
                d = new LocalData(-1, 0, t.ID, LocalData.InProgress);
                SetLocalData(d.type, d.value, d.key, d.status);
            }
            tasks[StoredText.Int(t.ID)] = d;
        }
    }

    // A key is named on every merge that counts towards it: each is made once.
    private readonly KeyNames m_keys = new("LocalData_Task_");

    public string GetLocalKey(int key) => m_keys.Of(key);

    public void SetLocalData(int type, int value, int id, int status) => new LocalData(type, value, id, status).Save(GetLocalKey(id));

    public LocalData GetLocalData(int type)
    {
        var key = GetLocalKey(type);
        return AchiveData.ConvertLocalData(Services.Store.GetString(key, "nil"), key);
    }

    public LocalData ConvertLocalData(string str) => AchiveData.ConvertLocalData(str, "task");

    internal static void ResetForTests()
    {
        m_instance = null;
        CheckDot = null;
    }

    private void Put(string k, LocalData d)
    {
        tasks[k] = d;
        SetLocalData(d.type, d.value, d.key, d.status);
    }
}
