using System.Globalization;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Progression;
using NumberTrio.Game.Tests.Frontend;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Progression;

/// <summary>The real main scene with helpers to open the progression pages and read what they show.</summary>
public abstract class ProgressionFixture : MainSceneFixture
{
    /// <summary>Installed <paramref name="daysAgo"/> days before the clock's start, so that the player is not new.</summary>
    protected void InstalledDaysAgo(int daysAgo) =>
        Store.SetString(GM.KEY_INIT_TIME, StoredText.Date(Start.AddDays(-daysAgo)));

    /// <summary>Opens a page by its name, as a bottom-bar button does, and lets its rows arrive.</summary>
    protected Node OpenPage(string name)
    {
        GlobalEventHandle.EmitClickPageButtonHandle(name, 0);
        Seconds(0.6f);
        return Main.Page(name) ?? throw new InvalidOperationException("No page " + name);
    }

    protected static string Text(string key) => Language.GetText(key);

    protected static string Caption(Label? label) => label?.Text ?? "";

    protected static Color4[] States => ProgressUi.StateColors1;

    protected int Diamonds => GM.GetInstance().diamond;

    /// <summary>Moves the clock on by whole days and runs the frame that notices it.</summary>
    protected void NextDay(int days = 1)
    {
        Clock.Advance(TimeSpan.FromDays(days));
        Frames(1);
    }

    protected static string Count(int value, int target) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, target);

    protected List<string> ToastTexts => Toasts.ToastList.Select(t => t.text!.Text).ToList();
}
