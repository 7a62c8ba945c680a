/*
 * Builds the node trees of the achievements page and the daily tasks page. Each page method takes
 * its frame from ProgressUi, asks its row method for one item per achievement type or task id, and
 * stacks the rows downwards in a list sized to hold them. The row methods return the item
 * behaviour, not the node, after storing in it the widgets it drives. The page behaviour is
 * created first, for its click handlers, and attached last, when its rows are placed and recorded.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Progression;

/// <summary>The templates of the achievements page and the daily tasks page.</summary>
public static class ProgressLayouts
{
    private const float AchiveRowHeight = 136f;
    private const float TaskRowHeight = 136f;
    /// <summary>
    /// Added to a row height this gives the pitch from one row to the next: 136 + 12 = 148 on both
    /// pages.
    /// </summary>
    private const float RowGap = 12f;

    /// <summary>Medal colours of an achievement's steps: bronze, silver, gold, then gem colours.</summary>
    public static readonly Color4[] StepMedals =
    [
        Color4.FromHex("#D08A4E"), Color4.FromHex("#B8C2CC"), Color4.FromHex("#F5B932"), Color4.FromHex("#5BC96B"),
        Color4.FromHex("#38B6FF"), Color4.FromHex("#8E7CFF"), Color4.FromHex("#FF6F91"), Color4.FromHex("#FF8A3D"),
    ];

    public static Node AchivePage()
    {
        var page = new Achive();
        var root = ProgressUi.Page(Achive.PAGE, "TXT_NO_30101", page.OnClickReturn, page.OnClickAds, out var video, out var timer);
        page.m_video = video;
        page.m_videoTimer = timer;
        const int count = 6;
        float pitch = AchiveRowHeight + RowGap;
        // Six rows at a pitch of 148 make the list 888 tall, with half a gap left over above the
        // first row and below the last.
        var list = ProgressUi.List("list", count * pitch);
        for (int i = 0; i < count; i++)
        {
            // Achievement types count from 1, so the loop index is shifted; the type also names
            // the row, "item1" to "item6".
            var item = AchiveRow(i + 1);
            // Positions are measured from the list's centre: the first row lands at 444 - 74 =
            // 370, the sixth at 370 - 5 * 148 = -370.
            item.Node.LocalPosition = new Vector2(0f, (list.Size.Y * 0.5f) - (pitch * 0.5f) - (i * pitch));
            list.AddChild(item.Node);
            page.m_items.Add(item);
        }
        root.AddChild(list);
        root.AddChild(ProgressUi.Tip("TXT_NO_30701"));
        root.AddBehaviour(page);
        return root;
    }

    private static AchiveItem AchiveRow(int type)
    {
        var item = new AchiveItem { type = type, sprites = StepMedals };
        var row = ProgressUi.Row("item" + type, AchiveRowHeight);

        var medal = Ui.Shape("img_icon", 96f, 96f, StepMedals[0], ImageShape.Circle).At(-262f, 0f);
        medal.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.16f), new Vector2(0f, -3f), 5f);
        medal.AddChild(Ui.Shape("inner", 70f, 70f, Color4.White.WithAlpha(0.35f), ImageShape.Circle));
        medal.AddChild(Icons.Trophy(52f));
        row.AddChild(medal);
        item.img_icon = medal;

        item.txt_title = Ui.Text("txt_title", "TXT_NO_30101", 28f, ThemeRole.TextDark, 290f, 40f, TextAlign.MiddleLeft).At(-70f, 40f);
        item.txt_desc = Ui.Text("txt_desc", "TXT_NO_30101", 20f, ThemeRole.TextSoft, 290f, 48f, TextAlign.MiddleLeft, wrap: true).At(-70f, 2f);
        row.AddChild(item.txt_title);
        row.AddChild(item.txt_desc);
        // Bar reserves 96 units for the count and 8 for a gap, so of these 290 the track gets 186.
        // The fill starts empty.
        var bar = ProgressUi.Bar("img_progress_bg", 290f, 24f, out var fill, out var count).At(-70f, -42f);
        row.AddChild(bar);
        item.img_progress = fill;
        item.txt_src = count;

        row.AddChild(ProgressUi.Gems("award", 40f, out var awards, 90f).At(236f, 34f));
        item.txt_awards = awards;
        var button = ProgressUi.StateButton("btn_get", "TXT_NO_20001", 150f, 60f, item.OnClickButton, out var caption).At(236f, -28f);
        row.AddChild(button);
        item.btn_get = button;
        item.m_btn_txt = caption;

        // Attaching ties item.Node to this row. The page method reads item.Node to place and add
        // the row, so this must come before the return.
        row.AddBehaviour(item);
        return item;
    }

    public static Node TaskPage()
    {
        // Task is the page behaviour of this namespace, not the .NET Task type.
        var page = new Task();
        var root = ProgressUi.Page(Task.PAGE, "TXT_NO_30801", page.OnClickReturn, page.OnClickAds, out var video, out var timer);
        page.m_video = video;
        page.m_videoTimer = timer;
        float pitch = TaskRowHeight + RowGap;
        // The height follows the number of ids, and the row positions below follow the height, so
        // a new id needs no change here.
        var list = ProgressUi.List("list", Task.TaskIds.Length * pitch);
        for (int i = 0; i < Task.TaskIds.Length; i++)
        {
            // The id tells the item which task it stands for; the index only names the row and
            // picks its badge colour.
            var item = TaskRow(Task.TaskIds[i], i);
            item.Node.LocalPosition = new Vector2(0f, (list.Size.Y * 0.5f) - (pitch * 0.5f) - (i * pitch));
            list.AddChild(item.Node);
            page.items.Add(item);
        }
        root.AddChild(list);
        root.AddChild(ProgressUi.Tip("TXT_NO_30802"));
        root.AddBehaviour(page);
        return root;
    }

    private static readonly Color4[] s_taskBadges =
        [Color4.FromHex("#FF8A3D"), Color4.FromHex("#3A9BDC"), Color4.FromHex("#8E7CFF"), Color4.FromHex("#2EC4B6"), Color4.FromHex("#FF5D8F")];

    private static TaskItem TaskRow(int id, int index)
    {
        var item = new TaskItem { id = id };
        var row = ProgressUi.Row("item" + (index + 1), TaskRowHeight);

        // The remainder lets the colours repeat when there are more tasks than the five listed:
        // index 5 gives 5 % 5 = 0, the first colour again.
        var badge = Ui.Shape("img_icon", 88f, 88f, s_taskBadges[index % s_taskBadges.Length], ImageShape.Circle).At(-266f, 0f);
        badge.AddChild(Icons.Clipboard(56f));
        row.AddChild(badge);

        item.txt_desc = Ui.Text("txt_desc", "TXT_NO_30801", 24f, ThemeRole.TextDark, 300f, 64f, TextAlign.MiddleLeft, wrap: true).At(-66f, 22f);
        row.AddChild(item.txt_desc);
        var bar = ProgressUi.Bar("img_pregress_bg", 300f, 24f, out var fill, out var count).At(-66f, -38f);
        row.AddChild(bar);
        item.img_pregress = fill;
        item.txt_progress = count;

        row.AddChild(ProgressUi.Gems("award", 40f, out var awards, 90f).At(236f, 34f));
        item.txt_awards = awards;
        // StateButton gives the button no theme role, so its colour has to be set from code; the
        // item keeps both button and caption for that.
        var button = ProgressUi.StateButton("button", "TXT_NO_20002", 150f, 60f, item.OnClickButton, out var caption).At(236f, -28f);
        row.AddChild(button);
        item.button = button;
        item.btn_txt = caption;

        row.AddBehaviour(item);
        return item;
    }
}
