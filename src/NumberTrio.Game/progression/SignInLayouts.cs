/*
 * Builds the node trees of a seven-day sign-in screen and of the pop-up that shows a reward, and
 * hands their parts to the behaviours that run them. Activity() and Awards() follow the same
 * order: create the behaviour so that buttons can bind to its handlers, build the nodes, store the
 * ones it needs in its fields, and attach it last. Day() makes one cell per pass of the loop in
 * Activity(). Nothing here reads the player's progress, so the colours, captions and visibility
 * set are starting values for the behaviours to change.
 */
using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Progression;

/// <summary>The sign-in template (a page and the daily offer) and its reward pop-up.</summary>
public static class SignInLayouts
{
    private const float CardWidth = 660f;
    private const float CardHeight = 900f;
    /// <summary>
    /// Three cells and two gaps of 14 make 196 * 3 + 28 = 616, which leaves 22 free on either side
    /// of the 660 card. Widening a cell or a gap uses up that margin.
    /// </summary>
    private const float DayWidth = 196f;
    private const float DayHeight = 210f;

    /// <summary>
    /// Both arrays are handed to the activity by reference, so writing to an element would change
    /// the colours for every later use. Index 0 of this one is also the background a new cell
    /// starts with.
    /// </summary>
    public static readonly Color4[] DayColors1 = [Color4.FromHex("#F6EEE4"), Color4.FromHex("#FFE0B0"), Color4.FromHex("#E9E3DC")];
    public static readonly Color4[] DayColors2 = [Color4.FromHex("#252A55"), Color4.FromHex("#4B3F8C"), Color4.FromHex("#1E2246")];

    public static Node Activity()
    {
        var activity = new Activity { m_colors = DayColors1, m_colors2 = DayColors2 };
        // The name is qualified because a bare Activity in an expression here means the method
        // below, not the behaviour class.
        var root = new Node(Progression.Activity.PAGE) { Touchable = Touchable.ChildrenOnly };
        root.Stretch();

        // Only the page shows these: the offer dialog is left through its own buttons.
        var pageParts = ProgressUi.Page("page_parts", "TXT_NO_30901", activity.OnClickReturn, activity.OnClickAds, out var video, out var timer);
        // The card carries the same title text, so the page's own title is hidden to avoid showing
        // it twice.
        pageParts.Find("title")?.SetActive(false);
        root.AddChild(pageParts);
        activity.m_pageParts = pageParts;
        activity.m_video = video;
        activity.m_videoTimer = timer;

        var card = DialogLayouts.Frame("panel", CardHeight, "TXT_NO_30901", null, ThemeRole.Primary);
        card.Width = CardWidth;
        card.Touchable = Touchable.ChildrenOnly;
        card.Anchored(0.5f, 0.5f, 0f, -130f);
        root.AddChild(card);
        activity.m_card = card;
        // Read after Anchored has placed the card; taken earlier, it would store a position the
        // page does not use.
        activity.m_pageCardPosition = card.AnchoredPosition;
        card.AddChild(Ui.Text("txt_tip", "TXT_NO_30902", 26f, ThemeRole.TextSoft, CardWidth - 60f, 44f).At(0f, 352f));

        for (int d = 1; d <= 7; d++)
        {
            Node day;
            if (d < 7)
            {
                int col = (d - 1) % 3, line = (d - 1) / 3;
                day = Day(d, DayWidth, DayHeight, activity).At((col - 1) * (DayWidth + 14f), 218f - (line * (DayHeight + 14f)));
            }
            else
            {
                // Day 7 is as wide as the three columns with their gaps (616) and sits alone below
                // them.
                day = Day(d, (DayWidth * 3f) + 28f, 170f, activity).At(0f, -212f);
            }
            card.AddChild(day);
            // Added in day order, so the index in m_items is day − 1.
            activity.m_items.Add(day);
        }

        float buttonsY = -(CardHeight * 0.5f) + 84f;
        var no = Ui.TextButton("m_btn_no", "TXT_NO_20001", 250f, 96f, ThemeRole.Neutral, activity.OnClickNo, 30f).At(-140f, buttonsY);
        activity.m_btn_no = no;
        activity.m_btn_no_txt = no.Find<Label>("txt");
        card.AddChild(no);
        var doubled = Ui.TextButton("m_btn_vedio", "TXT_NO_20003", 270f, 96f, ThemeRole.Accent, activity.OnClickVedio, 30f).At(140f, buttonsY)
            .WithVideoIcon(56f, -86f, 34f, captionWidth: 170f);
        activity.m_btn_vedio = doubled;
        card.AddChild(doubled);
        // Placed at the same height as the two buttons and overlapping both, so it is meant to be
        // shown in their place. Nothing here hides either side.
        var none = Ui.Text("m_txt_none", "TXT_NO_30905", 28f, ThemeRole.TextSoft, CardWidth - 80f, 90f, TextAlign.MiddleCenter, wrap: true).At(0f, buttonsY);
        activity.m_txt_none = none;
        card.AddChild(none);

        root.AddBehaviour(activity);
        return root;
    }

    /// <summary>
    /// Builds one cell around its centre, in draw order: glow, background, caption, gems with the
    /// value, finished cover, button. Day 7 takes the wide layout, with caption and button left and
    /// right of the gems (x = -198 and 198) instead of above and below them (y = 75 and -75).
    /// </summary>
    private static Node Day(int day, float width, float height, Activity activity)
    {
        var root = new Image("day" + day.ToString(CultureInfo.InvariantCulture)) { Size = new Vector2(width, height), Color = Color4.Clear };
        // The listener captures the parameter, which is separate for each call. Capturing the
        // caller's loop variable instead would make every cell report 8.
        root.AddBehaviour(new Button { PressedScale = 0.96f }).OnClick.AddListener(() => activity.OnClickDay(day));
        // Larger than the background by 12 and added before it, so a rim of 6 shows all round; the
        // radius grows by the same 6.
        var glow = new Image("img_glow")
        {
            Size = new Vector2(width + 12f, height + 12f),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 34f,
            Color = Color4.FromHex("#FFB347"),
            Touchable = Touchable.Disabled,
        };
        root.AddChild(glow);
        root.AddChild(new Image("img_item_bg")
        {
            Size = new Vector2(width, height),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 28f,
            Color = DayColors1[0],
            Touchable = Touchable.Disabled,
        });
        bool wide = day == 7;
        var caption = Ui.Text("txt_desc01", "TXT_NO_64001", 26f, ThemeRole.TextDark, wide ? 180f : width - 20f, 40f)
            .At(wide ? -(width * 0.5f) + 110f : 0f, wide ? 20f : (height * 0.5f) - 30f);
        root.AddChild(caption);

        var icon = new Node("img_icon") { Size = new Vector2(120f, 90f), Touchable = Touchable.Disabled }.At(0f, wide ? 12f : 12f);
        var bg = new Node("img_bg") { Size = new Vector2(120f, 90f) };
        if (wide)
        {
            bg.AddChild(Icons.Gem(60f, "gem1").At(-46f, 8f));
            bg.AddChild(Icons.Gem(76f, "gem2").At(0f, 14f));
            bg.AddChild(Icons.Gem(60f, "gem3").At(46f, 8f));
        }
        else
        {
            bg.AddChild(Icons.Gem(68f, "gem").At(0f, 10f));
        }
        var value = Ui.Number("txt_value", 30f, ThemeRole.TextDark, 110f).At(0f, -36f);
        bg.AddChild(value);
        icon.AddChild(bg);
        root.AddChild(icon);

        var finish = new Image("img_finish")
        {
            Size = new Vector2(width, height),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 28f,
            Color = Color4.White.WithAlpha(0.35f),
            Touchable = Touchable.Disabled,
        };
        var tick = Ui.Shape("tick", 70f, 70f, Color4.FromHex("#2E9E4F"), ImageShape.Circle).At(0f, 24f);
        tick.AddChild(Icons.Check(40f, Color4.White));
        finish.AddChild(tick);
        // Starts hidden, so a new cell shows no tick until it is activated.
        finish.SetActive(false);
        root.AddChild(finish);
        var button = new Image("button")
        {
            Size = new Vector2(wide ? 170f : width - 36f, 44f),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 22f,
            Color = ProgressUi.StateColors1[1],
            Touchable = Touchable.Disabled,
        }.At(wide ? (width * 0.5f) - 110f : 0f, wide ? 0f : -(height * 0.5f) + 30f);
        button.AddChild(Ui.Text("txt", "TXT_NO_20001", 22f, ThemeRole.TextLight, (wide ? 170f : width - 36f) - 14f, 38f));
        root.AddChild(button);

        return root;
    }

    public static Node Awards()
    {
        var popup = new ActivityDialog();
        var panel = DialogLayouts.Frame("activityAwards", 560f, "TXT_NO_30903", null, ThemeRole.Accent);
        var circle = new Node("m_img_circle") { Size = new Vector2(260f, 260f), Touchable = Touchable.Disabled }.At(0f, 70f);
        // Each bar runs through the centre, so four of them at 0, 45, 90 and 135 degrees make
        // eight rays. The halo added next covers the crossing and leaves 45 of each ray showing.
        for (int i = 0; i < 4; i++)
        {
            var ray = Ui.Shape("ray" + i, 260f, 40f, Color4.FromHex("#FFD56B").WithAlpha(0.55f), ImageShape.RoundedRect, 20f);
            ray.LocalRotation = i * 45f;
            circle.AddChild(ray);
        }
        circle.AddChild(Ui.Shape("halo", 170f, 170f, Color4.FromHex("#FFF1C9"), ImageShape.Circle));
        panel.AddChild(circle);
        // Added to the panel and not to the circle, so turning the circle leaves the gem upright.
        panel.AddChild(Icons.Gem(110f).At(0f, 80f));
        var day = Ui.Text("m_txt_day", "TXT_NO_64001", 30f, ThemeRole.TextSoft, 400f, 44f).At(0f, 190f);
        panel.AddChild(day);
        var awards = Ui.Number("m_txt_awards", 56f, ThemeRole.TextDark, 300f).At(0f, -90f);
        panel.AddChild(awards);
        var ok = Ui.TextButton("m_button", "TXT_NO_20005", 280f, 96f, ThemeRole.Primary, popup.OnClickButton).At(0f, -196f);
        panel.AddChild(ok);
        popup.m_txt_awards = awards;
        popup.m_txt_day = day;
        popup.m_button = ok;
        popup.m_img_circle = circle;
        // Gives TXT_NO_64001 to TXT_NO_64007, index = day − 1. The two-digit format matters: day 3
        // must become 03.
        popup.m_languages = Enumerable.Range(1, 7).Select(d => "TXT_NO_640" + d.ToString("00", CultureInfo.InvariantCulture)).ToArray();
        panel.AddBehaviour(popup);
        return panel;
    }
}
