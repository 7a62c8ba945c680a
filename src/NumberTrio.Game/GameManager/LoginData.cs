using Microsoft.Extensions.Logging;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// The seven-day sign-in cycle. Each new day the next day of the cycle becomes claimable; a missed
/// day, or a reward left unclaimed for more than a day, restarts the cycle. The days live in the
/// store only; in memory it keeps just whether a daily offer is still owed.
/// </summary>
public sealed class LoginData
{
    public const string KEY_SIGN_DATA = "LocalData_SignData";
    public const string KEY_SERIAL_LOGIN = "LocalData_SerialLogin";
    public const string KEY_LAST_LOGIN = "LocalData_LastLogin";

    /// <summary>Sign-in array values: the day has not come, its reward waits, it was claimed.</summary>
    public const int DAY_NOT_COME = 0;
    public const int DAY_WAITING = 1;
    public const int DAY_CLAIMED = 2;

    public const int DAYS = 7;

    private static readonly int[] s_noDays = new int[DAYS];
    private static LoginData? m_instance;

    private static ILogger Log => Services.Log(nameof(LoginData));

    /// <summary>Refreshes the sign-in notification dot after every change of a day; set by the dots when they exist.</summary>
    public static Action? CheckDot { get; set; }

    public static LoginData GetInstance() => m_instance ??= new LoginData();

    /// <summary>The daily offer is owed: the day changed while no dialog stack existed to show it.</summary>
    public bool OfferPending { get; set; }

    /// <summary>Steps the cycle at start-up, except on the install day.</summary>
    public static void Initialize()
    {
        if (!GM.GetInstance().IsNewUser()) GetInstance().RunSerialDay();
    }

    public void RunSerialDay()
    {
        var status = GetSerialStatus();
        var count = GetSerialLoginCount();
        if (status == 0) return;
        // An unclaimed reward holds the cycle where it is.
        if (status == 1 && GetSignInData().Contains(DAY_WAITING)) return;
        using (Services.Store.BeginBatch())
        {
            if (status == 1) count += 1;
            if (status != 1 || count > DAYS)
            {
                ResetSignData();
                count = 1;
            }
            SetSerialLoginCount(count);
            SaveLastLoginTime(false);
            SetSignInData(count, DAY_WAITING);
        }
    }

    /// <summary>1 before the first sign-in and on the day after the last step; 0 on the same day; −1 after a gap.</summary>
    public int GetSerialStatus()
    {
        if (GetSerialLoginCount() == 0) return 1;
        return (Services.Clock.Now - GetLastLoginTime()).Days switch
        {
            0 => 0,
            1 => 1,
            _ => -1,
        };
    }

    public int GetSerialLoginCount() => Services.Store.GetInt(KEY_SERIAL_LOGIN, 0);

    public void SetSerialLoginCount(int value) => Services.Store.SetInt(KEY_SERIAL_LOGIN, value);

    /// <summary>The seven day states, index = day − 1.</summary>
    public int[] GetSignInData()
    {
        var text = Services.Store.GetString(KEY_SIGN_DATA, "-1");
        if (text == "-1") return new int[DAYS];
        var days = StoredText.Ints(text, s_noDays, KEY_SIGN_DATA, Log);
        for (var i = 0; i < days.Length; i++)
        {
            if (days[i] is DAY_NOT_COME or DAY_WAITING or DAY_CLAIMED) continue;
            Log.LogWarning("Stored value of {Key} gives day {Day} the state {Value}, which is none; reading it as not come", KEY_SIGN_DATA, i + 1, days[i]);
            days[i] = DAY_NOT_COME;
        }
        return days;
    }

    public void SetSignInData(int id, int value)
    {
        var days = GetSignInData();
        if (id < 1 || id > DAYS) return;
        days[id - 1] = value;
        Services.Store.SetString(KEY_SIGN_DATA, ConvertArrayToString(days));
        CheckDot?.Invoke();
    }

    public void ResetSignData()
    {
        Services.Store.SetString(KEY_SIGN_DATA, ConvertArrayToString(new int[DAYS]));
        CheckDot?.Invoke();
    }

    public string ConvertArrayToString(int[] array)
    {
        var text = StoredText.Join(array);
        Log.LogDebug("Sign-in days {Days}", text);
        return text;
    }

    /// <summary>The day of the last sign-in step at 00:00; now while none is stored.</summary>
    public DateTime GetLastLoginTime() =>
        StoredText.DateOrNow(Services.Store.GetString(KEY_LAST_LOGIN, "-1"), Services.Clock.Now, KEY_LAST_LOGIN, Log);

    public void SaveLastLoginTime(bool newUser) =>
        Services.Store.SetString(KEY_LAST_LOGIN, newUser ? "1970-1-1" : StoredText.Date(Services.Clock.Now));

    public void Save(int count, bool newUser)
    {
        SetSerialLoginCount(count);
        SaveLastLoginTime(newUser);
    }

    internal static void ResetForTests()
    {
        m_instance = null;
        CheckDot = null;
    }
}
