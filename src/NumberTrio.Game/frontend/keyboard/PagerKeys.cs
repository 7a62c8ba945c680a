using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Frontend;

/// <summary>The card pager as a stop of the focus ring: Left/Right turn the cards, Enter plays the one shown (as a tap on it does).</summary>
public sealed class PagerKeys(PageView pager) : Focusable
{
    // The ring goes round the card shown, not the whole strip, whose ends are off the screen.
    public override Rect FocusRect(Stage stage)
    {
        if (pager.m_content is { } strip && pager.PageIdx < strip.ChildCount && strip.GetChild(pager.PageIdx).Find("card") is { } card)
            return FocusManager.ScreenRect(card);
        return FocusManager.ScreenRect(Node);
    }

    public override bool OnKey(Key key) => Turn(pager, key);

    /// <summary>Left/Right turn the cards by one (at the ends they stay); true when the key was one of them.</summary>
    public static bool Turn(PageView pager, Key key)
    {
        int step = key switch { Key.Left => -1, Key.Right => 1, _ => 0 };
        if (step == 0) return false;
        int target = Math.Clamp(pager.PageIdx + step, 0, PageView.LAST_SWIPE_PAGE);
        if (target != pager.PageIdx) pager.ScrollToPage(target, null, true);
        return true;
    }
}

/// <summary>
/// The home page's Play, where the ring starts: it plays the card shown, so Left/Right on it turn
/// the cards as on the pager itself, and the ring stays on Play.
/// </summary>
public sealed class PlayKeys(PageView pager) : Focusable
{
    protected override void Awake() => Order = -1;

    public override bool OnKey(Key key) => PagerKeys.Turn(pager, key);
}
