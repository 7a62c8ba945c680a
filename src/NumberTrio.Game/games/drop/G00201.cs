using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Drop;

/// <summary>
/// One block of the drop board: a rounded tile in the colour of its power of two, with its number.
/// Used on the board, on the launch bar, in the new-number pop-up, in the game-over dialog and on
/// the game list's card. On the board its taps count only while a prop is selected.
/// </summary>
public sealed class G00201 : Behaviour, IPointerClickHandler, IBoardBlock
{
    public const string PREFAB = "Prefabs/G00201";
    public const float CELL = M002.CONSTANT_CELL_WIDTH;

    /// <summary>A new block from its template, in no pool.</summary>
    public static G00201 Create(Stage stage) =>
        stage.Templates.Instantiate<G00201>(PREFAB)
        ?? throw new InvalidOperationException($"The template {PREFAB} is not registered.");

    private readonly Signal m_click = new();
    private readonly Action m_onClick;
    private readonly Action m_free;
    private readonly Action m_onSkin;

    public int number = 1;
    public int index = -1;
    /// <summary>Tile colours by colour index (the number's exponent).</summary>
    public List<Color4> colors = new();
    /// <summary>The digits' colour on each tile colour.</summary>
    public List<Color4> textColors = new();
    public Image img_block = null!;
    public Label txt_number = null!;
    /// <summary>The symbol of the block's colour (colour symbols setting); unset on a bare block.</summary>
    public ColorMark? mark;
    /// <summary>Builds the floating points; it must hold a label named "txt".</summary>
    public Func<Node>? prefabScore;
    /// <summary>Font size by number of digits (1, 2, 3 …); longer numbers take the last entry.</summary>
    public int[] fontSizes = [];
    public List<string> sprites = new();

    /// <summary>The model whose taps this block reports; unset outside the board.</summary>
    public M002? model;
    /// <summary>The pool this block goes back to when it is freed; unset outside the board.</summary>
    public BlockPool<G00201>? pool;

    public G00201()
    {
        m_onClick = OnClick;
        m_free = () => pool?.FreeBlock(this);
        m_onSkin = ApplySkin;
    }

    protected override void Awake() => GlobalEventHandle.DoTransiformSkin += m_onSkin;

    protected override void OnDestroy() => GlobalEventHandle.DoTransiformSkin -= m_onSkin;

    private void ApplySkin()
    {
        colors = DropPrefabs.BlockColors();
        textColors = DropPrefabs.BlockTextColors();
        setNum(number);
    }

    public void Init(int number, int idx)
    {
        index = idx;
        setNum(number);
        SetPosition(idx);
        Node.LocalScale = Vector2.One;
        Node.Alpha = 1f;
        FadeIn();
    }

    public void setNum(int number)
    {
        this.number = number;
        txt_number.Text = NumberText(number);
        if (fontSizes.Length > 0) txt_number.FontSize = fontSizes[FontSizeIndex(number, fontSizes.Length)];
        var k = ColorIndex(number, colors.Count);
        if (colors.Count > 0) img_block.Color = colors[k].WithAlpha(img_block.Color.A);
        if (textColors.Count > 0) txt_number.Color = textColors[Math.Min(k, textColors.Count - 1)].WithAlpha(txt_number.Color.A);
        mark?.Show(ColorMark.ForTile(k), txt_number.Color.WithAlpha(1f));
    }

    /// <summary>
    /// The font-size entry of a number: its digit count − 1, held inside the table so that a number
    /// longer than the table (seven digits and more) takes the smallest size instead of reading past it.
    /// </summary>
    public static int FontSizeIndex(int number, int tableLength)
    {
        var digits = NumberText(number).Length;
        return Math.Clamp(digits - 1, 0, Math.Max(0, tableLength - 1));
    }

    /// <summary>log2 of a power of two (1 for 2), at most the last colour.</summary>
    public static int ColorIndex(int number, int colorCount)
    {
        var k = number <= 2 ? 1 : 31 - int.LeadingZeroCount(number);
        return Math.Clamp(k, 0, Math.Max(0, colorCount - 1));
    }

    public Color4 Color => img_block.Color;

    public void SetPosition(int index) => Node.LocalPosition = GetToPosition(index);

    public void SetPosition(int row, int col) => Node.LocalPosition = GetToPosition(row, col);

    /// <summary>The centre of cell (row, col) in the board area's space.</summary>
    public static Vector2 GetToPosition(int row, int col) => new(55f + (CELL * col) - 275f, 55f + (CELL * row) - 385f);

    public static Vector2 GetToPosition(int index) => GetToPosition(index / M002.CONSTANT_MAP_COL, index % M002.CONSTANT_MAP_COL);

    public PropertyTween Move(int index) => Node.LocalMoveTo(GetToPosition(index), 0.3f);

    /// <summary>After <paramref name="time"/> seconds slides one cell towards a merge, then goes back to the pool.</summary>
    public PropertyTween DelayMove(int index, float time) =>
        Node.LocalMoveTo(GetToPosition(index), 0.1f).SetDelay(time).OnComplete(m_free);

    /// <summary>Floats "+points" (ten per doubling of the number) up from the block, over the board.</summary>
    public void ShowScore()
    {
        var board = Node.Parent?.Parent;
        if (prefabScore is null || board is null) return;
        var popup = pool is not null ? pool.TakeScorePopup(prefabScore, board) : ScorePopup.Unpooled(prefabScore(), board);
        var root = popup.Root;
        root.WorldPosition = Node.WorldPosition;
        root.LocalScale = Vector2.One;
        if (popup.Text is { } txt) txt.Text = ScoreText(10 * Log2(number));
        // The pill and its digits fade as one.
        Tweens.Sequence().SetRecyclable()
            .Append(root.LocalMoveYTo(root.LocalPosition.Y + 30f, 1f).SetEase(Ease.OutBack))
            .Join(root.FadeTo(0f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear))
            .OnComplete(popup.Done);
    }

    private static int Log2(int n) => n <= 1 ? 0 : 31 - int.LeadingZeroCount(n);

    /// <summary>Hides the number and fades the tile out in 0.8 s.</summary>
    public Sequence FadeOut()
    {
        txt_number.SetActive(false);
        return Tweens.Sequence()
            .Append(img_block.TintAlphaTo(0f, 0.8f).SetEase(Ease.Linear))
            .Join(txt_number.TintAlphaTo(0f, 0.8f).SetEase(Ease.Linear))
            .SetTarget(this);
    }

    /// <summary>Shows the number, opaque at once.</summary>
    public void FadeIn()
    {
        Node.Stage?.Tweens.Kill(this);
        txt_number.SetActive(true);
        img_block.Color = img_block.Color.WithAlpha(1f);
        txt_number.Color = txt_number.Color.WithAlpha(1f);
    }

    public void HideNumber() => txt_number.SetActive(false);

    public void OnPointerClick(PointerEvent e) => m_click.Invoke();

    /// <summary>Taps count from now on (a prop is selected).</summary>
    public void AddClickListener()
    {
        m_click.SetOnly(m_onClick);
    }

    public void RemoveClick() => m_click.RemoveAllListeners();

    public bool HasClick => m_click.Count > 0;

    /// <summary>A tap in prop mode: reported only while the game is held for the prop and no step is animated.</summary>
    public void OnClick()
    {
        if (model is null || !model.m_isPuase || model.isPlaying) return;
        AudioManager.GetInstance().PlayEffect("sound_eff_click_1");
        model.DoClickBlock?.Invoke(this);
    }

    private static readonly Dictionary<int, string> s_numberTexts = new();
    private static readonly Dictionary<int, string> s_scoreTexts = new();

    // Every power of two a block can show, and the points of each, made before any game: a number
    // first reached in the middle of a game then makes no text.
    static G00201()
    {
        for (var k = 1; k <= 30; k++)
        {
            NumberText(1 << k);
            ScoreText(10 * k);
        }
    }

    private static string NumberText(int n)
    {
        if (!s_numberTexts.TryGetValue(n, out var text))
        {
            text = n.ToString(CultureInfo.InvariantCulture);
            if (s_numberTexts.Count < 4096) s_numberTexts[n] = text;
        }
        return text;
    }

    private static string ScoreText(int points)
    {
        if (!s_scoreTexts.TryGetValue(points, out var text)) s_scoreTexts[points] = text = "+" + points.ToString(CultureInfo.InvariantCulture);
        return text;
    }
}
