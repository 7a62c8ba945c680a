using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The pieces the progression pages share: the page frame (below the main top bar, with a back
/// button, a title and the free-diamond video button), list rows, progress bars and the button
/// colours of each state in each skin.
/// </summary>
public static class ProgressUi
{
    /// <summary>The main scene's top bar stays over every page; pages start below it.</summary>
    public const float HeaderY = -200f;
    public const float ListTop = -292f;
    public const float RowWidth = 660f;

    /// <summary>Button colours by state (0 in progress, 1 reward waiting, 2 claimed), skin 1 then skin 2. Dark enough for white captions.</summary>
    public static readonly Color4[] StateColors1 = [Color4.FromHex("#2C78B6"), Color4.FromHex("#278442"), Color4.FromHex("#837264")];
    public static readonly Color4[] StateColors2 = [Color4.FromHex("#3D6FD6"), Color4.FromHex("#2E9E58"), Color4.FromHex("#4F557F")];

    /// <summary>The colour list of the selected skin (index = skin id − 1).</summary>
    public static Color4[] ForSkin(Color4[] skin1, Color4[] skin2) => GM.GetInstance().m_skinID == 2 ? skin2 : skin1;

    /// <summary>A full-screen page: a header with the back button, the title and the video button.</summary>
    public static Node Page(string name, string titleKey, Action onReturn, Action onAds, out Node video, out Label videoTimer)
    {
        var page = new Node(name) { Touchable = Touchable.ChildrenOnly };
        page.Stretch();
        // The page takes the taps the home page behind it would otherwise get.
        var blocker = new Image("blocker") { Color = Color4.Clear };
        blocker.Stretch();
        page.AddChild(blocker);

        var back = Ui.Button("btn_return", 96f, 96f, ThemeRole.Secondary, onReturn).Anchored(0f, 1f, 72f, HeaderY);
        back.AddChild(Icons.Back(54f, Color4.White));
        page.AddChild(back);

        var ribbon = Ui.Box("title", 400f, 86f, ThemeRole.Primary, 43f, shadow: true).Anchored(0.5f, 1f, 0f, HeaderY);
        ribbon.Touchable = Touchable.Disabled;
        var title = Ui.Text("txt_title", titleKey, 38f, ThemeRole.TextLight, 360f, 70f);
        title.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.2f), new Vector2(0f, -2f), 0f);
        ribbon.AddChild(title);
        page.AddChild(ribbon);

        var button = Ui.Button("m_video", 100f, 100f, ThemeRole.Panel, onAds).Anchored(1f, 1f, -76f, HeaderY + 8f);
        button.AddChild(Icons.Video(68f, "icon_ads"));
        page.AddChild(button);
        var pill = Ui.Box("timer_pill", 132f, 40f, ThemeRole.Primary, 20f, shadow: true).Anchored(1f, 1f, -76f, HeaderY - 62f);
        pill.Touchable = Touchable.Disabled;
        var timer = Ui.Text("m_videoTimer", "TXT_NO_50037", 24f, ThemeRole.TextLight, 124f, 36f);
        timer.GetBehaviour<LanguageLabel>()!.SetPlainText("");
        pill.AddChild(timer);
        page.AddChild(pill);
        video = button;
        videoTimer = timer;
        return page;
    }

    /// <summary>A list area below the header, <paramref name="height"/> tall, anchored to the top.</summary>
    public static Node List(string name, float height)
    {
        var list = new Node(name) { Size = new Vector2(RowWidth, height), Touchable = Touchable.ChildrenOnly };
        // The keyboard's ring starts on the list's first row.
        list.AddBehaviour(new NumberTrio.Engine.Input.Focusable { IsStop = false, Order = -1 });
        return list.Anchored(0.5f, 1f, 0f, ListTop - (height * 0.5f));
    }

    /// <summary>A tip line at the bottom of a page.</summary>
    public static Label Tip(string key) =>
        Ui.Text("txt_tip", key, 26f, ThemeRole.TextSoft, 640f, 70f, TextAlign.MiddleCenter, wrap: true).Anchored(0.5f, 0f, 0f, 60f);

    /// <summary>A white card of a list.</summary>
    public static Image Row(string name, float height)
    {
        var row = Ui.Box(name, RowWidth, height, ThemeRole.Panel, 34f, shadow: true);
        row.Touchable = Touchable.ChildrenOnly;
        return row;
    }

    /// <summary>
    /// A fill bar (its fill is the child "track/fill") with the count beside it, on the card, where it
    /// reads whatever the fill's colour.
    /// </summary>
    public static Node Bar(string name, float width, float height, out Image fill, out Label count)
    {
        const float countWidth = 96f;
        var root = new Node(name) { Size = new Vector2(width, height + 8f), Touchable = Touchable.Disabled };
        float trackWidth = width - countWidth - 8f;
        var track = Ui.Box("track", trackWidth, height, ThemeRole.ExpTrack, height * 0.5f).At(-(width - trackWidth) * 0.5f, 0f);
        track.Touchable = Touchable.Disabled;
        fill = Ui.Box("fill", trackWidth, height, ThemeRole.ExpFill, height * 0.5f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        track.AddChild(fill);
        root.AddChild(track);
        count = Ui.Number("txt_count", 22f, ThemeRole.TextDark, countWidth, TextAlign.MiddleLeft).At((width - countWidth) * 0.5f, 0f);
        root.AddChild(count);
        return root;
    }

    /// <summary>A gem and a number: a reward or a price.</summary>
    public static Node Gems(string name, float size, out Label value, float width = 110f)
    {
        var root = new Node(name) { Size = new Vector2(size + width, size), Touchable = Touchable.Disabled };
        root.AddChild(Icons.Gem(size, "gem").At(-(width * 0.5f), 0f));
        value = Ui.Number("txt_value", size * 0.78f, ThemeRole.TextDark, width, TextAlign.MiddleLeft).At(size * 0.5f, 0f);
        root.AddChild(value);
        return root;
    }

    /// <summary>
    /// A state button: its colour is set by code from a state list (so no skin role drives it), its
    /// caption is a bound key.
    /// </summary>
    public static Image StateButton(string name, string key, float width, float height, Action onClick, out Label caption, float fontSize = 26f)
    {
        var image = new Image(name)
        {
            Size = new Vector2(width, height),
            Shape = ImageShape.RoundedRect,
            CornerRadius = height * 0.5f,
            Color = StateColors1[0],
            Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.18f), new Vector2(0f, -4f), 6f),
        };
        image.AddBehaviour(new Button()).OnClick.AddListener(onClick);
        caption = Ui.Text("txt", key, fontSize, ThemeRole.TextLight, width - 20f, height - 8f);
        caption.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.2f), new Vector2(0f, -2f), 0f);
        image.AddChild(caption);
        return image;
    }

    /// <summary>Sets a bound label's key (the label's own text when it carries no binding).</summary>
    public static void SetKey(Label? label, string key, object? arg = null)
    {
        if (label?.GetBehaviour<LanguageLabel>() is { } binding) binding.SetText(key, arg);
    }

    /// <summary>
    /// Dresses an achievement's or a task's button for its status: "go" while in progress (a tap says
    /// it is not finished yet), "claim" while the reward waits, "claimed" after. Other statuses leave it.
    /// </summary>
    public static void ShowState(Image? button, Label? caption, Color4[] colors, int status)
    {
        (int index, string key) = status switch
        {
            LocalData.InProgress => (0, "TXT_NO_20002"),
            LocalData.RewardWaiting => (1, "TXT_NO_20001"),
            LocalData.Claimed => (2, "TXT_NO_20004"),
            _ => (-1, ""),
        };
        if (index < 0) return;
        if (button is not null) button.Color = colors[index];
        SetKey(caption, key);
    }

    /// <summary>Fill of <paramref name="value"/> out of <paramref name="target"/>, capped at 1; a target of 0 or less reads as reached.</summary>
    public static float Fraction(int value, int target) => target <= 0 ? 1f : Math.Clamp(value / (float)target, 0f, 1f);
}
