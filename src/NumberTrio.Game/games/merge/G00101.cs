using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// One number cell of the merge board: a coloured tile with its number, a frame for the multiples
/// of five from 10 on, and the floating points of a merge. Taps are reported to the model, which
/// hands them to the board view. Also shown by the guide page, the game-over dialog and the game
/// list's card, which give it taps of their own or none.
/// </summary>
public sealed class G00101 : Behaviour, IPointerClickHandler, IBoardBlock
{
    public const string PREFAB = "Prefabs/G00101";
    public const float CELL = M001.CONSTANT_CELL_WIDTH;

    /// <summary>A new cell view from its template, in no pool.</summary>
    public static G00101 Create(Stage stage) =>
        stage.Templates.Instantiate<G00101>(PREFAB)
        ?? throw new InvalidOperationException($"The template {PREFAB} is not registered.");

    private readonly Signal m_click = new();
    private readonly Action m_onClick;

    public int number = 1;
    public int index = -1;

    /// <summary>Frames for quotients 2, 3, 4 and anything above of a multiple of five.</summary>
    public List<CellFrame> boxSprite = new();
    /// <summary>The 20 tile colours, by number (negative numbers from index 10 on).</summary>
    public List<Color4> colors = new();
    /// <summary>The colour of the digits on each tile colour.</summary>
    public List<Color4> textColors = new();
    public Image img_block = null!;
    public Label txt_number = null!;
    public CellFrameView img_mask = null!;
    /// <summary>The symbol of the tile's colour (colour symbols setting); unset on a bare cell.</summary>
    public ColorMark? mark;
    /// <summary>Builds the floating points text; it must hold a label named "txt".</summary>
    public Func<Node>? scoreTemplate;

    /// <summary>The model whose taps this view serves; unset for views outside the board.</summary>
    public M001? model;

    /// <summary>The pool this view goes back to when it is freed; unset for views outside the board.</summary>
    public BlockPool<G00101>? pool;

    private readonly Action m_onSkin;
    // Made once: every merge hands it to a tween.
    private readonly Action m_free;

    public G00101()
    {
        m_onClick = OnClick;
        m_free = () => pool?.FreeBlock(this);
        m_onSkin = ApplySkin;
    }

    protected override void Awake() => GlobalEventHandle.DoTransiformSkin += m_onSkin;

    protected override void OnDestroy() => GlobalEventHandle.DoTransiformSkin -= m_onSkin;

    /// <summary>Another skin was chosen: the tiles take its colours.</summary>
    private void ApplySkin()
    {
        colors = MergeUi.TileColors();
        textColors = MergeUi.TileTextColors();
        setNum(number);
    }

    public void Init(int number, int idx)
    {
        index = idx;
        setNum(number);
        SetPosition(M001.GetRowOf(idx), M001.GetColOf(idx));
        Node.LocalScale = Vector2.One;
        Node.LocalRotation = 0f;
        Node.Alpha = 1f;
        m_click.SetOnly(m_onClick);
        img_block.SetActive(true);
        txt_number.SetActive(true);
        img_block.Color = img_block.Color.WithAlpha(1f);
        txt_number.Color = txt_number.Color.WithAlpha(1f);
    }

    public void setNum(int number)
    {
        this.number = number;
        txt_number.SetActive(true);
        txt_number.Text = NumberText(number);
        img_mask.Node.SetActive(false);
        var color = ColorOf(number);
        img_block.Color = color.WithAlpha(img_block.Color.A);
        if (textColors.Count > 0) txt_number.Color = textColors[ColorIndex(number)].WithAlpha(txt_number.Color.A);
        mark?.Show(ColorMark.ForTile(ColorIndex(number)), txt_number.Color.WithAlpha(1f));
        if (number % 5 != 0 || number == 0) return;
        var quotient = number / 5;
        if (quotient == 1 || boxSprite.Count < 4) return;
        img_mask.Show(quotient switch { 2 => boxSprite[0], 3 => boxSprite[1], 4 => boxSprite[2], _ => boxSprite[3] }, color);
    }

    /// <summary>The tile colour of a number: its index is the number, plus 10 below zero.</summary>
    public Color4 ColorOf(int number) => colors.Count == 0 ? Color4.White : colors[ColorIndex(number)];

    private int ColorIndex(int number)
    {
        var i = number < 0 ? number + 10 : number;
        // Numbers past the table keep its last colour: coming round again would paint 21 like 1.
        return Math.Clamp(i, 0, Math.Max(1, colors.Count) - 1);
    }

    public void SetPosition(int row, int col) => Node.LocalPosition = GetToPosition(row, col);

    public static Vector2 GetToPosition(int row, int col) => new((col * CELL) - (2 * CELL), (row * CELL) - (2 * CELL));

    public static Vector2 GetToPosition(int index) => GetToPosition(M001.GetRowOf(index), M001.GetColOf(index));

    public PropertyTween Move(int index) => Node.LocalMoveTo(GetToPosition(index), 0.3f);

    /// <summary>Slides one cell towards the merge target after <paramref name="time"/> seconds, then goes back to the pool.</summary>
    public PropertyTween DelayMove(int index, float time) =>
        Node.LocalMoveTo(GetToPosition(index), 0.1f).SetDelay(time).OnComplete(m_free);

    /// <summary>Hides the number and fades the tile out; freeing the view to its pool stops it.</summary>
    public Sequence FadeOut()
    {
        txt_number.SetActive(false);
        return Tweens.Sequence()
            .Append(img_block.TintAlphaTo(0f, 0.8f).SetEase(Ease.Linear))
            .Join(txt_number.TintAlphaTo(0f, 0.8f).SetEase(Ease.Linear))
            .SetTarget(this);
    }

    /// <summary>
    /// Pops "+points" on the cell, then flies it off the board into the score it adds to, so it
    /// never sits on the digits of the tiles that fall in after the merge.
    /// </summary>
    public void ShowScore()
    {
        var board = Node.Parent?.Parent;
        if (scoreTemplate is null || board is null) return;
        var popup = pool is not null ? pool.TakeScorePopup(scoreTemplate, board) : ScorePopup.Unpooled(scoreTemplate(), board);
        var root = popup.Root;
        root.WorldPosition = Node.WorldPosition;
        root.LocalScale = new Vector2(0.5f);
        if (popup.Text is { } txt) txt.Text = ScoreText(number * 10);
        Node? score = null;
        for (var n = board; n is not null && score is null; n = n.Parent) score = n.Find(SCORE_LABEL);
        var to = score is not null ? board.WorldToLocal(score.WorldPosition) : root.LocalPosition + new Vector2(0f, CELL * 2f);
        // Every merged cell floats its points: nothing keeps these sequences, so they are recycled.
        Tweens.Sequence().SetRecyclable()
            .Append(root.ScaleTo(1.1f, 0.15f))
            .Append(root.LocalMoveTo(to, 0.45f).SetEase(Ease.InQuad))
            .Join(root.ScaleTo(0.6f, 0.45f))
            .Append(root.FadeTo(0f, 0.1f))
            .OnComplete(popup.Done);
    }

    /// <summary>Where the board's score stands, the popups' destination.</summary>
    public const string SCORE_LABEL = "top/txt_score";

    public void OnPointerClick(PointerEvent e) => m_click.Invoke();

    /// <summary>Replaces the tap listener (the guide page gives its cells its own).</summary>
    public void SetClick(Action onClick)
    {
        m_click.SetOnly(onClick);
    }

    public void RemoveClick() => m_click.RemoveAllListeners();

    /// <summary>A tap on a board cell: reported only while the board takes input.</summary>
    public void OnClick()
    {
        if (model is null || model.IsGameOver()) return;
        if (model.IsPlaying || model.HeartIndex != -1)
        {
            // A cascade can run for seconds: the tap is not lost without a word.
            WaitToast.Show();
            return;
        }
        AudioManager.GetInstance().PlayEffect("sound_eff_click_1");
        model.DoClickBlock?.Invoke(this);
    }

    // Numbers and scores repeat all game long; their texts are made once.
    private static readonly Dictionary<int, string> s_numberTexts = new();
    private static readonly Dictionary<int, string> s_scoreTexts = new();

    // The numbers of a game and their points, made before any game: a number first reached in the
    // middle of a game then makes no text.
    static G00101()
    {
        for (var n = -10; n <= 64; n++)
        {
            NumberText(n);
            ScoreText(n * 10);
        }
    }

    private static string NumberText(int n)
    {
        if (!s_numberTexts.TryGetValue(n, out var text)) s_numberTexts[n] = text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    private static string ScoreText(int points)
    {
        if (!s_scoreTexts.TryGetValue(points, out var text)) s_scoreTexts[points] = text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
