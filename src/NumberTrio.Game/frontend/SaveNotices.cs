using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Platform;

using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Tells the player what happened to the save, where they can see it: a message about the save found
/// at start (restored, started fresh, unusable) waits until nothing covers the screen (the splash, a
/// dialog, the consent card) and then opens as a dialog that stays until it is closed; and while
/// progress is not being saved, a banner stays at the top of the screen.
/// </summary>
public sealed class SaveNotices : Behaviour
{
    /// <summary>Writes fail; the game keeps trying.</summary>
    public const string TXT_FAILING = "TXT_NO_50190";
    /// <summary>The save folder is read-only.</summary>
    public const string TXT_READ_ONLY = "TXT_NO_50191";
    /// <summary>No save could be opened.</summary>
    public const string TXT_UNAVAILABLE = "TXT_NO_50192";
    /// <summary>Writes work again.</summary>
    public const string TXT_SAVING_AGAIN = "TXT_NO_50193";

    /// <summary>Above the dialogs and the ad windows: the banner must never be hidden.</summary>
    public const int BANNER_ORDER = 960;

    /// <summary>How long the screen must stay uncovered before the message opens (so it never flashes between two dialogs).</summary>
    public const float QUIET_SECONDS = 0.3f;

    /// <summary>The start-up message (a text key) still to be shown; set by the host before the main scene starts.</summary>
    public static string? PendingNotice { get; set; }

    private Node? m_banner;
    private LanguageLabel? m_bannerText;
    private SaveHealth m_shown = SaveHealth.Saving;
    private float m_quiet;

    /// <summary>The banner while it is shown (for tests and scripts).</summary>
    public Node? Banner => m_banner is { ActiveSelf: true } ? m_banner : null;

    protected override void Update(float deltaTime)
    {
        ShowHealth(Services.SaveHealth.Health);
        if (PendingNotice is null) return;
        if (IsCovered())
        {
            m_quiet = 0f;
            return;
        }
        m_quiet += Stage.UnscaledDeltaTime;
        if (m_quiet < QUIET_SECONDS) return;
        string key = PendingNotice;
        PendingNotice = null;
        Utils.ShowConfirm(null, key, true);
    }

    protected override void OnDestroy()
    {
        if (m_banner is { IsDestroyed: false }) m_banner.Destroy();
        m_banner = null;
    }

    private void ShowHealth(SaveHealth health)
    {
        if (health == m_shown) return;
        var before = m_shown;
        m_shown = health;
        if (health == SaveHealth.Saving)
        {
            m_banner?.SetActive(false);
            if (before == SaveHealth.Failing) ToastManager.Show(TXT_SAVING_AGAIN, true);
            return;
        }
        EnsureBanner();
        m_bannerText!.SetText(health switch
        {
            SaveHealth.ReadOnly => TXT_READ_ONLY,
            SaveHealth.Unavailable => TXT_UNAVAILABLE,
            _ => TXT_FAILING,
        });
        m_banner!.SetActive(true);
    }

    private void EnsureBanner()
    {
        if (m_banner is { IsDestroyed: false }) return;
        // A layer of its own under the stage root, so that no dialog or ad window is drawn over it.
        var layer = new Node("save_banner") { Touchable = Touchable.Disabled, OverrideSorting = true, SortingOrder = BANNER_ORDER };
        var box = Ui.Box("back", 700f, 76f, ThemeRole.Danger, radius: 18f, shadow: true).At(0f, 592f);
        box.Touchable = Touchable.Disabled;
        var text = Ui.Text("txt", TXT_FAILING, 26f, ThemeRole.TextLight, 660f, 68f, TextAlign.MiddleCenter, wrap: true);
        box.AddChild(text);
        layer.AddChild(box);
        Stage.Root.AddChild(layer);
        m_banner = layer;
        m_bannerText = text.GetBehaviour<LanguageLabel>();
    }

    /// <summary>Whether something the player must deal with first covers the screen.</summary>
    private bool IsCovered()
    {
        if (MainScene.instance?.m_splash is { ActiveInHierarchy: true }) return true;
        if (DialogManager.GetInstance() is { } dialogs && dialogs.IsShow()) return true;
        // By index: the frame loop allocates nothing, not even an enumerator.
        var layers = Stage.Root.Children;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer != m_banner && layer.OverrideSorting && layer.SortingOrder > 0 && layer.ActiveInHierarchy && layer.Touchable != Touchable.Disabled) return true;
        }
        return false;
    }
}
