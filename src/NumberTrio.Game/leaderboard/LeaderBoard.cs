using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using NumberTrio.Engine;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Leaderboard;

/// <summary>
/// One online board: when it starts it submits <see cref="currentScore"/> under <see cref="username"/>
/// if that beats the best the service holds for this device, and, independently, downloads the board
/// and lays it out highest first with this device's best row in green. Both flows run on callbacks
/// of <see cref="Services.Http"/>, which come back on the game thread; nothing waits.
/// </summary>
public sealed class LeaderBoard : Behaviour
{
    public const string ROW = "Prefabs/leaderboard_row";
    public const int MAX_ROWS = 1000;
    public const float FIRST_ROW_Y = 60f;
    public const float ROW_STEP = 87f;
    public const float ROW_WIDTH = 670f;
    public const string TXT_LOADING = "TXT_NO_31604";
    public const string TXT_FAILED = "TXT_NO_31605";
    public const string TXT_EMPTY = "TXT_NO_31606";
    public const string UNKNOWN_COUNTRY = "Unknown";
    /// <summary>Rows built per frame, so that a long board never makes one frame slow.</summary>
    public const int ROWS_PER_FRAME = 50;

    public static readonly Color4 HIGHLIGHT = new(0.27f, 0.99f, 0f, 1f);

    public string getApiUrl = "";
    public string postApiUrl = "";
    /// <summary>The geolocation service's JSON endpoint; empty takes the country from the system's region.</summary>
    public string geoApiUrl = "";
    public string username = "Player123";
    public int currentScore = 550;
    /// <summary>False reads the board only (no name chosen yet, or the score is not to be sent).</summary>
    public bool submit = true;

    public string listObj = ROW;
    public Node? posObject;
    public LanguageLabel? loading;
    public string deviceId = "";
    public float nextSpawnY = FIRST_ROW_Y;

    /// <summary>Two-letter region of the system, the country when no geolocation service is set.</summary>
    public Func<string?> SystemRegion { get; set; } = DefaultRegion;

    /// <summary>The board as shown, highest first (at most <see cref="MAX_ROWS"/>); null until it loaded.</summary>
    public IReadOnlyList<LeaderboardEntry>? Shown { get; private set; }
    public List<Node> Rows { get; } = new();
    /// <summary>Index in <see cref="Rows"/> of the highlighted row, or −1.</summary>
    public int HighlightedRow { get; private set; } = -1;
    public bool Failed { get; private set; }
    /// <summary>The text key the status label shows: loading, failed or an empty board; null once rows are shown.</summary>
    public string? StatusKey { get; private set; }
    /// <summary>Raised once the score flow ended: true when a score was accepted by the service.</summary>
    public event Action<bool>? PostFinished;

    private readonly ILogger m_log = Services.Log("LeaderBoard");
    private int m_built;
    private bool m_destroyed;

    protected override void Start()
    {
        deviceId = Services.Device.DeviceId;
        if (submit) PostScoreIfHigher(username, currentScore);
        GetLeaderboard();
    }

    protected override void OnDestroy() => m_destroyed = true;

    public void PostScoreIfHigher(string username, int score)
    {
        GetUserCountry(country =>
        {
            string query = getApiUrl + "?deviceId=" + Uri.EscapeDataString(deviceId);
            Services.Http.Get(query, reply =>
            {
                if (m_destroyed) return;
                int previous = 0;
                if (!reply.Ok) m_log.LogWarning("Error retrieving user's previous score: {Error}", ErrorText(reply));
                else if (!LeaderboardWire.TryReadBoard(reply.Text, out var data, out string error))
                    m_log.LogWarning("Error retrieving user's previous score: {Error}", error);
                else if (data.leaderboard.Count > 0) previous = data.leaderboard[0].score;
                if (score <= previous)
                {
                    PostFinished?.Invoke(false);
                    return;
                }
                var form = new List<KeyValuePair<string, string>>
                {
                    new("username", username),
                    new("score", score.ToString(CultureInfo.InvariantCulture)),
                    new("country", country),
                    new("device_id", deviceId),
                };
                Services.Http.PostForm(postApiUrl, new OrderedFields(form), posted =>
                {
                    if (posted.Ok) m_log.LogInformation("Score posted successfully");
                    else m_log.LogWarning("Error posting score: {Error}", ErrorText(posted));
                    if (!m_destroyed) PostFinished?.Invoke(posted.Ok);
                });
            });
        });
    }

    public void GetUserCountry(Action<string> onComplete)
    {
        if (string.IsNullOrEmpty(geoApiUrl))
        {
            onComplete(CountryOrUnknown(SystemRegion()));
            return;
        }
        Services.Http.Get(geoApiUrl, reply =>
        {
            if (!reply.Ok)
            {
                m_log.LogWarning("Error retrieving user's country: {Error}", ErrorText(reply));
                onComplete(UNKNOWN_COUNTRY);
            }
            else if (!LeaderboardWire.TryReadCountry(reply.Text, out string? country, out string error))
            {
                m_log.LogWarning("Error retrieving user's country: {Error}", error);
                onComplete(UNKNOWN_COUNTRY);
            }
            else onComplete(CountryOrUnknown(country));
        });
    }

    public void GetLeaderboard()
    {
        Status(TXT_LOADING);
        Services.Http.Get(getApiUrl, reply =>
        {
            if (m_destroyed) return;
            string? error = null;
            LeaderboardData? data = null;
            if (!reply.Ok) error = ErrorText(reply);
            else if (!LeaderboardWire.TryReadBoard(reply.Text, out data, out string why)) error = why;
            if (error is not null)
            {
                m_log.LogWarning("Error retrieving leaderboard: {Error}", error);
                Failed = true;
                // "Loading..." for ever would read as still waiting: the player is told it failed.
                Status(TXT_FAILED);
                return;
            }
            var sorted = data!.leaderboard.OrderByDescending(e => e.score).Take(MAX_ROWS).ToList();
            Shown = sorted;
            Status(sorted.Count == 0 ? TXT_EMPTY : null);
            HighlightedRow = sorted.FindIndex(e => e.device_id == deviceId);
            if (posObject is not null) posObject.SizeDelta = new Vector2(posObject.SizeDelta.X, FIRST_ROW_Y + (ROW_STEP * sorted.Count));
        });
    }

    protected override void Update(float dt)
    {
        if (Shown is null || posObject is null || m_built >= Shown.Count) return;
        int end = Math.Min(Shown.Count, m_built + ROWS_PER_FRAME);
        for (; m_built < end; m_built++) BuildRow(m_built, Shown[m_built]);
    }

    private void BuildRow(int i, LeaderboardEntry entry)
    {
        var row = Stage.Templates.Instantiate(listObj, posObject);
        if (row is null) return;
        row.LocalScale = Vector2.One;
        row.AnchoredPosition = new Vector2(0f, -nextSpawnY);
        row.SizeDelta = new Vector2(ROW_WIDTH, row.SizeDelta.Y);
        nextSpawnY += ROW_STEP;
        SetText(row, 1, (i + 1).ToString(CultureInfo.InvariantCulture));
        SetText(row, 2, Printable(entry.username));
        SetText(row, 3, entry.score.ToString(CultureInfo.InvariantCulture));
        if (i == HighlightedRow) row.GetBehaviour<LeaderboardRow>()?.Highlight();
        Rows.Add(row);
    }

    protected override void LateUpdate(float dt)
    {
        // Only the rows inside the viewport are drawn; a thousand hidden rows cost nothing.
        if (posObject?.Parent is not { } viewport || Rows.Count == 0) return;
        Rect view = viewport.LocalRect;
        float viewTop = posObject.WorldToLocal(viewport.LocalToWorld(new Vector2(0f, view.YMax))).Y;
        float below = posObject.LocalRect.YMax - viewTop;
        for (int i = 0; i < Rows.Count; i++)
        {
            float top = FIRST_ROW_Y + (ROW_STEP * i);
            bool visible = top + ROW_STEP >= below && top <= below + view.Height;
            if (Rows[i].ActiveSelf != visible) Rows[i].SetActive(visible);
        }
    }

    private void Status(string? key)
    {
        StatusKey = key;
        if (key is null) loading?.SetPlainText("");
        else loading?.SetText(key);
    }

    private static void SetText(Node row, int child, string text)
    {
        if (child < row.Children.Count && row.Children[child] is Label label) label.Text = text;
    }

    /// <summary>Names come from anyone: control characters are dropped so they cannot break a row.</summary>
    public static string Printable(string name)
    {
        if (!name.Any(char.IsControl)) return name;
        return new string(name.Where(c => !char.IsControl(c)).ToArray());
    }

    public static string CountryOrUnknown(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]) ? code : UNKNOWN_COUNTRY;

    private static string DefaultRegion()
    {
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return UNKNOWN_COUNTRY;
        }
    }

    private static string ErrorText(HttpReply reply) => reply.Status == 0 ? reply.Text : "HTTP " + reply.Status.ToString(CultureInfo.InvariantCulture);

    /// <summary>Form fields in the order they were added.</summary>
    private sealed class OrderedFields(List<KeyValuePair<string, string>> fields) : IReadOnlyDictionary<string, string>
    {
        public string this[string key] => fields.First(f => f.Key == key).Value;
        public IEnumerable<string> Keys => fields.Select(f => f.Key);
        public IEnumerable<string> Values => fields.Select(f => f.Value);
        public int Count => fields.Count;
        public bool ContainsKey(string key) => fields.Exists(f => f.Key == key);
        public bool TryGetValue(string key, out string value)
        {
            int i = fields.FindIndex(f => f.Key == key);
            value = i >= 0 ? fields[i].Value : "";
            return i >= 0;
        }
        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => fields.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
