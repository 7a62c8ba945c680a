using NumberTrio.Engine.Input;

namespace NumberTrio.Game.Frontend;

/// <summary>The card pager as a stop of the focus ring: Left/Right turn the cards, Enter plays the one shown (as a tap on it does).</summary>
public sealed class PagerKeys(PageView pager) : Focusable
{
    public override bool OnKey(Key key)
    {
        int step = key switch { Key.Left => -1, Key.Right => 1, _ => 0 };
        if (step == 0) return false;
        int target = Math.Clamp(pager.PageIdx + step, 0, PageView.LAST_SWIPE_PAGE);
        if (target != pager.PageIdx) pager.ScrollToPage(target, null, true);
        return true;
    }
}
