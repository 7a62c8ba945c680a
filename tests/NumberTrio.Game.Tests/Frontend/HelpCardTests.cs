/*
 * Drives the booted main scene with key presses and taps, and compares the dialog stack before and
 * after to show that the help card opens over what is there and leaves it untouched on closing.
 */
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class HelpCardTests : MainSceneFixture
{
    private void Press(Key key)
    {
        // Two frames follow each press so that the scene has handled the key before the caller
        // looks at the dialogs.
        Stage.Input.PressKey(key);
        Frames(2);
    }

    [Fact]
    public void F1_opens_the_card_over_any_dialog_a_second_F1_or_Escape_closes_it_and_the_settings_row_opens_it_too()
    {
        Store.SetInt(G00103Key, 1);
        Boot();
        Seconds(1f);
        // Counted after boot instead of taken as zero, so a dialog already open at this point does
        // not upset the comparison after the second F1.
        int below = Dialogs.Count;
        Press(Key.F1);
        Seconds(0.5f);
        Assert.NotNull(TopDialog?.GetBehaviour<HelpCard>());
        Press(Key.F1);
        Assert.Equal(below, Dialogs.Count);

        Main.OnClickSetting();
        Seconds(0.5f);
        var setting = TopDialog!;
        Tap(setting.Find("btn_keys")!);
        Seconds(0.5f);
        Assert.NotNull(TopDialog?.GetBehaviour<HelpCard>());
        // Every line of the card is a text of the language table.
        Assert.All(HelpCard.Lines.Append(HelpCard.TXT_TITLE), key => Assert.DoesNotContain("ERROR", Language.GetText(key)));
        // Back has to take away the card alone: the dialog left on top must be the same settings
        // instance, not a fresh one.
        Press(Key.Back);
        Assert.Same(setting, TopDialog);
    }

    private const string G00103Key = NumberTrio.Game.Games.Merge.G00103.KEY;
}
