/*
 * Builds the node trees of three dialogs in code: a behaviour object is created first, so that the
 * buttons can be bound to its methods, then the framed panel and its parts. The parts that the
 * behaviour updates later are handed to it through its fields, and the behaviour joins the panel
 * last, when those fields are filled. Each builder returns a panel that the caller still has to
 * put on a stage. Positions count from the centre of the parent with y upwards, so the rows start
 * near the top and step down.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>The templates of the settings dialog, the language dialog and the simulated ad window.</summary>
public static class SettingsLayouts
{
    /// <summary>
    /// Shared by the settings rows and the language rows. The controls inside a settings row sit at
    /// fixed offsets (switch 170, chevron 205) chosen for the half width of 250, so a change here
    /// has to move them too.
    /// </summary>
    private const float RowWidth = 500f;
    private const float RowHeight = 92f;

    public static Node Setting()
    {
        var setting = new Setting();
        var menu = new CustomManu();
        // Eleven rows, a little lower than the other dialogs' rows, so the dialog still fits the screen.
        const float gap = 96f;
        // 120 above the first row's centre, ten gaps between the eleven rows and 96 below the last
        // centre give 1176, which fits the design height of 1280. Another row needs one more gap
        // here, or it runs out of the panel.
        const float height = 120f + (10f * gap) + 96f;
        var panel = DialogLayouts.Frame("setting", height, "TXT_NO_30106", setting.OnClickClose, ThemeRole.Secondary);
        // The first row's centre is 588 - 120 = 468 and the last, ten gaps down, is -492. Rows 92
        // high at a pitch of 96 leave 4 units between neighbours.
        float y = (height * 0.5f) - 120f;
        // The caption is cut to 140 so that it ends at x = -4 and leaves room for the slider at 60
        // and the switch at 170.
        var music = Row("btn_music", "TXT_NO_31201", Icons.Music(50f, Color4.FromHex("#8E6CFF")), setting.OnClickMusicBtn, 140f).At(0f, y);
        var musicSwitch = SwitchView.Create("m_img_music_switch").At(170f, 0f);
        music.AddChild(musicSwitch);
        var effect = Row("btn_effect", "TXT_NO_31202", Icons.Speaker(50f, Color4.FromHex("#FF8A3D")), setting.OnClickEffectBtn, 140f).At(0f, y - gap);
        var effectSwitch = SwitchView.Create("m_img_effect_switch").At(170f, 0f);
        effect.AddChild(effectSwitch);
        // Loudness beside each switch; the switch stays the mute.
        var audio = GameManager.AudioManager.GetInstance();
        // VolumeSlider.Create returns the behaviour, so its Node is what gets placed and added,
        // whereas SwitchView.Create returns the node and the behaviour is looked up on it.
        // Setting.InitUI refreshes the switches but not the sliders, so the stored volume is put
        // in here.
        var musicVolume = VolumeSlider.Create("m_slider_music", 88f);
        musicVolume.Node.At(60f, 0f);
        musicVolume.SetWithoutNotify(audio.MusicVolume);
        musicVolume.Changed = v => GameManager.AudioManager.GetInstance().MusicVolume = v;
        // Enter on a slider is the row's press: the mute switch beside it flips.
        musicVolume.Pressed = setting.OnClickMusicBtn;
        music.AddChild(musicVolume.Node);
        var effectVolume = VolumeSlider.Create("m_slider_effect", 88f);
        effectVolume.Node.At(60f, 0f);
        effectVolume.SetWithoutNotify(audio.EffectVolume);
        effectVolume.Changed = v => GameManager.AudioManager.GetInstance().EffectVolume = v;
        effectVolume.Pressed = setting.OnClickEffectBtn;
        effect.AddChild(effectVolume.Node);
        var language = Row("btn_language", "TXT_NO_31203", Icons.Globe(52f, Color4.FromHex("#3A9BDC"), Color4.FromHex("#D6EEFF")), setting.OnClickLanguage)
            .At(0f, y - (2f * gap));
        language.AddChild(Chevron().At(205f, 0f));
        var privacy = Row("btn_privacy", "TXT_NO_31204", Icons.Shield(46f, Color4.FromHex("#5BC96B"), Color4.White), menu.privacy).At(0f, y - (3f * gap));
        privacy.AddChild(Chevron().At(205f, 0f));
        var rate = Row("btn_rate", "TXT_NO_31205", Icons.Star(50f, Color4.FromHex("#FFC83D")), menu.RateUs).At(0f, y - (4f * gap));
        rate.AddChild(Chevron().At(205f, 0f));
        var symbols = Row("btn_symbols", "TXT_NO_31214", SymbolsIcon(), setting.OnClickSymbolsBtn, 250f).At(0f, y - (5f * gap));
        var symbolsSwitch = SwitchView.Create("m_img_symbols_switch").At(170f, 0f);
        symbols.AddChild(symbolsSwitch);
        setting.m_img_symbols_switch = symbolsSwitch.GetBehaviour<SwitchView>();
        var motion = Row("btn_motion", "TXT_NO_31216", MotionIcon(), setting.OnClickMotionBtn, 250f).At(0f, y - (6f * gap));
        var motionSwitch = SwitchView.Create("m_img_motion_switch").At(170f, 0f);
        motion.AddChild(motionSwitch);
        setting.m_img_motion_switch = motionSwitch.GetBehaviour<SwitchView>();
        // Online boards: the switch, the name shown on them, and the page.
        var online = Row("btn_online", "TXT_NO_31610", Icons.Globe(52f, Color4.FromHex("#5BC96B"), Color4.FromHex("#E3F8E6")), setting.OnClickOnline, 250f)
            .At(0f, y - (7f * gap));
        var onlineSwitch = SwitchView.Create("m_img_online_switch").At(170f, 0f);
        online.AddChild(onlineSwitch);
        var name = Row("btn_name", "TXT_NO_31609", Icons.Level(50f), setting.OnClickName, 170f).At(0f, y - (8f * gap));
        // InitUI replaces this text with the player's name, or with the no-name key when there is
        // none. Right-aligned in 160 units around x = 95, it ends at 175, just before the
        // chevron's box at 185.
        var nameText = Ui.Text("txt_name", "TXT_NO_31616", 28f, ThemeRole.TextSoft, 160f, 60f, TextAlign.MiddleRight).At(95f, 0f);
        name.AddChild(nameText);
        name.AddChild(Chevron().At(205f, 0f));
        var board = Row("btn_leaderboard", "TXT_NO_31601", Icons.Trophy(50f), setting.OnClickLeaderboard).At(0f, y - (9f * gap));
        board.AddChild(Chevron().At(205f, 0f));
        // The lambda reads Stage when the row is pressed, because the behaviour belongs to no node
        // yet while the template is being built.
        var keys = Row("btn_keys", "TXT_NO_31215", KeysIcon(), () => HelpCard.Open(setting.Stage)).At(0f, y - (10f * gap));
        keys.AddChild(Chevron().At(205f, 0f));
        panel.With(music, effect, language, privacy, rate, symbols, motion, online, name, board, keys);
        setting.m_img_online_switch = onlineSwitch.GetBehaviour<SwitchView>();
        setting.m_txt_name = nameText.GetBehaviour<LanguageLabel>();

        setting.m_img_music_switch = musicSwitch.GetBehaviour<SwitchView>();
        setting.m_img_effect_switch = effectSwitch.GetBehaviour<SwitchView>();
        panel.AddBehaviour(menu);
        // Added after the switch and name fields are set: Awake fills them through InitUI, which
        // silently skips any that are null.
        panel.AddBehaviour(setting);
        return panel;
    }

    public static Node SettingLanguage()
    {
        var dialog = new SettingLanguage();
        // The qualifier is needed because the plain name means the method here, not the behaviour
        // class.
        int count = Frontend.SettingLanguage.Languages.Length;
        // Seven languages give 150 + 644 = 794. The pitch of 92 is repeated in the row positions
        // below, and the two must stay equal.
        float height = 150f + (count * 92f);
        var panel = DialogLayouts.Frame("setting_language", height, "TXT_NO_31206", dialog.OnClickClose, ThemeRole.Secondary);
        var group = new ToggleGroup();
        float top = (height * 0.5f) - 120f;
        for (int i = 0; i < count; i++)
        {
            var row = Ui.Box("toggle" + i, RowWidth, 80f, ThemeRole.PanelInset, 40f).At(0f, top - (i * 92f));
            // Caption keys run on from 31207 in the order of the Languages table, so index 0 shows
            // TXT_NO_31207 and index 6 TXT_NO_31213. Reordering the table means reordering these
            // texts and SettingLanguage.ToggleOf as well.
            row.AddChild(Ui.Text("txt", "TXT_NO_" + (31207 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), 32f, ThemeRole.TextDark,
                RowWidth - 140f, 70f, TextAlign.MiddleLeft).At(-40f, 0f));
            var ring = Ui.Disc("ring", 50f, ThemeRole.SwitchOff).At((RowWidth * 0.5f) - 50f, 0f);
            // The ring and its check mark take no taps, so that a tap on them goes to the row,
            // which carries the toggle.
            ring.Touchable = Touchable.Disabled;
            var mark = Ui.Disc("check", 50f, ThemeRole.SwitchOn);
            mark.Touchable = Touchable.Disabled;
            mark.AddChild(Icons.Check(30f, Color4.White));
            ring.AddChild(mark);
            row.AddChild(ring);
            var toggle = row.AddBehaviour(new Toggle { Checkmark = mark, Group = group });
            toggle.OnValueChanged.AddListener(dialog.OnClickToggle);
            // The position in this list is the language index that SelectLanguage and
            // OnClickToggle work with, so toggles must be added in loop order.
            dialog.m_toggles.Add(toggle);
            panel.AddChild(row);
        }
        panel.AddBehaviour(dialog);
        return panel;
    }

    /// <summary>
    /// The parts stack down a panel 760 high, from 380 to -380: screen 280 to -40, progress track
    /// around -70, tip around -150, close button -242 to -338. The frame's own close control and
    /// the button share one handler.
    /// </summary>
    public static Node ADSimulator()
    {
        var view = new ADSimulatorView();
        var blobs = new List<Node>();
        var panel = DialogLayouts.Frame("ADSimulator", 760f, "TXT_NO_31502", view.OnClickClose, ThemeRole.Accent);
        var screen = Ui.Shape("screen", 520f, 320f, Color4.FromHex("#1D2142"), ImageShape.RoundedRect, 30f).At(0f, 120f);
        for (int i = 0; i < 3; i++)
        {
            // Sizes fall 160, 130, 100 from left to right at x = -150, 0 and 150, with the middle
            // blob raised.
            var blob = Ui.Shape("blob" + i, 160f - (i * 30f), 160f - (i * 30f), Color4.FromHex(i switch { 0 => "#FF5D8F", 1 => "#38B6FF", _ => "#FFC83D" }).WithAlpha(0.55f),
                ImageShape.Circle).At(-150f + (i * 150f), (i == 1 ? 40f : -30f));
            screen.AddChild(blob);
            blobs.Add(blob);
        }
        var ring = Ui.Shape("ring", 150f, 150f, Color4.White.WithAlpha(0.95f), ImageShape.Circle);
        var timer = Ui.Number("m_timer", 80f, ThemeRole.TextDark, 140f);
        timer.GetBehaviour<Themed>()!.SetRole(ThemeRole.TextDark);
        ring.AddChild(timer);
        screen.AddChild(ring);
        panel.AddChild(screen);
        var track = Ui.Box("track", 520f, 22f, ThemeRole.ExpTrack, 11f).At(0f, -70f);
        var fill = Ui.Box("fill", 520f, 22f, ThemeRole.Accent, 11f);
        // The bar keeps its full width of 520 and shows progress through FillAmount, from 0 for
        // empty, so the view never has to resize or move it.
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        track.AddChild(fill);
        panel.AddChild(track);
        panel.AddChild(Ui.Text("txt_tip", "TXT_NO_31503", 30f, ThemeRole.TextSoft, 520f, 90f, TextAlign.MiddleCenter, wrap: true).At(0f, -150f));
        panel.AddChild(Ui.TextButton("btn_close_ad", "TXT_NO_20017", 280f, 96f, ThemeRole.Neutral, view.OnClickClose).At(0f, -290f));
        view.m_timer = timer;
        view.m_progress = fill;
        view.m_blobs = blobs;
        panel.AddBehaviour(view);
        return panel;
    }

    /// <summary>A settings row: an icon badge, a caption <paramref name="textWidth"/> wide, and room on the right for a control.</summary>
    private static Image Row(string name, string key, Node icon, Action onClick, float textWidth = 310f)
    {
        // Row parts are placed from the left edge at -250: the badge covers -230 to -158 and the
        // caption starts at -144. The default caption width of 310 ends at 166, clear of a
        // chevron; rows with a switch pass a smaller width.
        var row = Ui.Button(name, RowWidth, RowHeight, ThemeRole.PanelInset, onClick, 36f, shadow: false);
        if (row.GetBehaviour<Button>() is { } button) button.PressedScale = 0.97f;
        row.AddChild(Ui.Disc("badge", 72f, ThemeRole.Panel).At(-(RowWidth * 0.5f) + 56f, 0f).With(icon));
        float left = -(RowWidth * 0.5f) + 106f;
        // Nodes are placed by their centre, so half the width is added to keep the left edge at
        // -144 whatever the width is.
        row.AddChild(Ui.Text("txt", key, 32f, ThemeRole.TextDark, textWidth, 80f, TextAlign.MiddleLeft).At(left + (textWidth * 0.5f), 0f));
        return row;
    }

    /// <summary>Two discs of one hue told apart by the marks on them.</summary>
    private static Node SymbolsIcon()
    {
        var root = new Node("icon") { Size = new Vector2(52f, 52f), Touchable = Touchable.Disabled };
        var colour = Color4.FromHex("#2EC4B6");
        var a = Ui.Shape("a", 28f, 28f, colour, ImageShape.Circle).At(-11f, 8f);
        a.AddChild(Ui.Shape("mark", 12f, 12f, Color4.White, ImageShape.Rectangle));
        var b = Ui.Shape("b", 28f, 28f, colour, ImageShape.Circle).At(11f, -8f);
        b.AddChild(Ui.Shape("mark", 12f, 12f, Color4.White, ImageShape.Circle));
        return root.With(a, b);
    }

    /// <summary>A disc at rest after its trail: motion that has settled.</summary>
    private static Node MotionIcon()
    {
        var root = new Node("icon") { Size = new Vector2(52f, 52f), Touchable = Touchable.Disabled };
        var colour = Color4.FromHex("#E0569B");
        var far = Ui.Shape("far", 12f, 12f, colour.WithAlpha(0.35f), ImageShape.Circle).At(-18f, 0f);
        var near = Ui.Shape("near", 16f, 16f, colour.WithAlpha(0.6f), ImageShape.Circle).At(-7f, 0f);
        var ball = Ui.Shape("ball", 24f, 24f, colour, ImageShape.Circle).At(10f, 0f);
        return root.With(far, near, ball);
    }

    /// <summary>A key cap.</summary>
    private static Node KeysIcon()
    {
        var root = new Node("icon") { Size = new Vector2(52f, 52f), Touchable = Touchable.Disabled };
        var cap = Ui.Shape("cap", 46f, 40f, Color4.FromHex("#6C7A89"), ImageShape.RoundedRect, 8f);
        // Raised by 3, the lighter face leaves 4 units of the cap above it and 10 below, which
        // reads as the key's front edge.
        cap.AddChild(Ui.Shape("top", 34f, 26f, Color4.FromHex("#DDE3EA"), ImageShape.RoundedRect, 6f).At(0f, 3f));
        return root.With(cap);
    }

    private static Node Chevron()
    {
        var root = new Node("chevron") { Size = new Vector2(40f, 40f), Touchable = Touchable.Disabled };
        // The colour is taken from the selected skin at build time and passed on as a plain
        // colour, not as a role.
        var color = Palette.Current[ThemeRole.TextSoft];
        // Each arm is 26 long and turned by 45 degrees, so it reaches about 9.2 units up and down
        // from its centre. That is more than the offset of 8, so the arms overlap at the tip and
        // leave no gap.
        var a = Ui.Shape("a", 26f, 8f, color, ImageShape.RoundedRect, 4f).At(0f, 8f);
        a.LocalRotation = -45f;
        var b = Ui.Shape("b", 26f, 8f, color, ImageShape.RoundedRect, 4f).At(0f, -8f);
        b.LocalRotation = 45f;
        return root.With(a, b);
    }
}
