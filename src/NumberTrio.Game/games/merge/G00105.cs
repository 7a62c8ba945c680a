using System.Globalization;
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
/// One life of the queue under the board: a tile showing the value with its sign. It reports its
/// pointer events to whoever set the callbacks (the board view, the guide page); drag and release
/// are withheld while dragging is disabled.
/// </summary>
public sealed class G00105 : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string PREFAB = "Prefabs/G00105";

    public int number = 1;
    public int index = -1;
    public List<Color4> colors = new();
    public Image img_block = null!;
    public Label txt_number = null!;
    public bool m_disableDrag = true;
    /// <summary>The symbol of the life's colour (colour symbols setting); unset on a bare life.</summary>
    public ColorMark? mark;

    public Action<G00105, PointerEvent>? OnDownHandle;
    public Action<G00105, PointerEvent>? OnDragHandle;
    public Action<G00105, PointerEvent>? OnUpHandle;
    public Action<G00105, PointerEvent>? OnBegainDragHandle;
    public Action<G00105, PointerEvent>? OnEndDragHandle;

    /// <summary>The pool this item goes back to when it is freed; unset for items made outside one.</summary>
    public LifeItemPool? pool;

    private readonly Action m_onSkin;
    private readonly Action m_enableDrag;
    private readonly Action m_free;

    public G00105()
    {
        m_onSkin = () =>
        {
            colors = MergeUi.LifeColors();
            setNum(number);
        };
        m_enableDrag = () => m_disableDrag = false;
        m_free = Free;
    }

    /// <summary>Lets the item be dragged again: for a tween's completion (made once, as every placement moves the queue).</summary>
    public Action EnableDragAction => m_enableDrag;

    /// <summary><see cref="Free"/> for a tween's completion (made once).</summary>
    public Action FreeAction => m_free;

    /// <summary>Back to its pool; destroyed when it has none.</summary>
    public void Free()
    {
        if (pool is not null) pool.Free(this);
        else Node.Destroy();
    }

    protected override void Awake() => GlobalEventHandle.DoTransiformSkin += m_onSkin;

    protected override void OnDestroy() => GlobalEventHandle.DoTransiformSkin -= m_onSkin;

    /// <summary>A life item made from its template under <paramref name="parent"/>, wired to a screen's pointer handlers.</summary>
    public static G00105 Create(Stage stage, Node parent, int number, int idx,
        Action<G00105, PointerEvent> onDown, Action<G00105, PointerEvent> onDrag, Action<G00105, PointerEvent> onUp)
    {
        var item = stage.Templates.Instantiate<G00105>(PREFAB, parent)
            ?? throw new InvalidOperationException($"The template {PREFAB} is not registered.");
        item.Init(number, idx);
        item.OnDownHandle = onDown;
        item.OnDragHandle = onDrag;
        item.OnUpHandle = onUp;
        return item;
    }

    public void Init(int number, int idx)
    {
        index = idx;
        setNum(number);
        Node.LocalPosition = G00101.GetToPosition(idx);
        Node.LocalScale = Vector2.One;
        Node.Alpha = 1f;
        img_block.SetActive(true);
        txt_number.SetActive(true);
        img_block.Color = img_block.Color.WithAlpha(1f);
        txt_number.Color = txt_number.Color.WithAlpha(1f);
    }

    public void setNum(int number)
    {
        this.number = number;
        if (colors.Count > 0) img_block.Color = ColorOf(number).WithAlpha(img_block.Color.A);
        txt_number.Text = SignedText(number);
        mark?.Show(SymbolOf(number), txt_number.Color.WithAlpha(1f));
    }

    /// <summary>
    /// The symbol of a life's colour: a plus life wears the colour, and so the symbol, of tile
    /// value + 4; the others wear colours no tile has.
    /// </summary>
    public static string SymbolOf(int number) =>
        number > 0 ? ColorMark.ForTile(number + 4) : ColorMark.ExtraSymbols[Math.Clamp(number + 2, 0, ColorMark.ExtraSymbols.Length - 1)];

    /// <summary>The tile colour of a life value: index value + 2, so −2 takes the first colour.</summary>
    public Color4 ColorOf(int number) => colors.Count == 0 ? Color4.White : colors[(((number + 2) % colors.Count) + colors.Count) % colors.Count];

    /// <summary>"+2" for positive values, "-1" otherwise.</summary>
    public static string SignedText(int number) =>
        number is >= -SignedTextRange and <= SignedTextRange ? s_signedTexts[number + SignedTextRange] : MakeSignedText(number);

    // A life is dealt on every merge: the texts of the values a table can deal are made once.
    private const int SignedTextRange = 20;
    private static readonly string[] s_signedTexts = Enumerable.Range(-SignedTextRange, (2 * SignedTextRange) + 1).Select(MakeSignedText).ToArray();

    private static string MakeSignedText(int number) =>
        number > 0 ? "+" + number.ToString(CultureInfo.InvariantCulture) : "-" + Math.Abs(number).ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes <paramref name="color"/>, hides the value and fades out.</summary>
    public Sequence FadeOut(Color4 color)
    {
        img_block.Color = color.WithAlpha(img_block.Color.A);
        txt_number.SetActive(false);
        return Tweens.Sequence()
            .Append(img_block.TintAlphaTo(0f, 0.8f).SetEase(Ease.Linear))
            .Join(txt_number.TintAlphaTo(0f, 0.8f).SetEase(Ease.Linear))
            .SetTarget(Node);
    }

    public void OnPointerDown(PointerEvent e)
    {
        m_disableDrag = false;
        OnDownHandle?.Invoke(this, e);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!m_disableDrag) OnBegainDragHandle?.Invoke(this, e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!m_disableDrag) OnDragHandle?.Invoke(this, e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!m_disableDrag) OnUpHandle?.Invoke(this, e);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!m_disableDrag) OnEndDragHandle?.Invoke(this, e);
    }
}
