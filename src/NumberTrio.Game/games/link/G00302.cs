using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// A piece of the board: a target (an end point of a colour) or one cell of a drawn path, shown as a
/// bar from the centre of the cell before it into this one.
/// </summary>
public sealed class G00302 : Behaviour
{
    public const string PREFAB = "Prefabs/G00302";

    /// <summary>Piece kinds, as indices of <see cref="sprites"/>.</summary>
    public const int KIND_TARGET = 1;
    public const int KIND_BAR_H = 2;
    public const int KIND_BAR_V = 3;

    /// <summary>How far a bar reaches, in cells: from the centre of the cell before past this cell's centre.</summary>
    public const float BAR_LENGTH = 1.15f;
    /// <summary>A bar's thickness and a target's diameter, in cells.</summary>
    public const float BAR_THICKNESS = 0.36f;
    public const float TARGET_SIZE = 0.74f;

    public Image img_block = null!;
    public Node img_star = null!;
    /// <summary>The colour's symbol on a target, for players who tell some colours apart badly.</summary>
    public Label? txt_symbol;
    /// <summary>Which kinds this piece draws itself (from the template); a kind without one keeps the current look.</summary>
    public bool[] sprites = [false, true, true, true];
    public List<Color4> colors = new();
    public int index;
    public int color;
    public Node_type type;
    public Direction direction;
    public float width;
    public float height;
    /// <summary>The kind of sprite shown: 0 none yet, else one of the KIND constants.</summary>
    public int sprite;
    public bool showSymbol;

    public M00301? board;

    public void Init(int idx, int color, Node_type type)
    {
        index = idx;
        direction = Direction.NONE;
        SetPosition(idx);
        SetColor(color);
        SetType(type);
        HideStar();
    }

    public void SetContentSize(float x, float y)
    {
        width = x;
        height = y;
        Node.Size = new Vector2(x, y);
        ReloadBlock();
    }

    public void SetPosition(int index)
    {
        if (board is null) return;
        Node.LocalPosition = board.GetCellCentre(index);
    }

    public Vector2 GetPosition() => Node.LocalPosition;

    public void SetColor(int idx)
    {
        color = idx;
        img_block.Color = idx == 0 ? Color4.Clear : LinkColors.At(colors, idx);
        if (txt_symbol is not null) txt_symbol.Text = idx.ToString(CultureInfo.InvariantCulture);
        UpdateSymbol();
    }

    public void SetType(Node_type idx)
    {
        type = idx;
        var kind = idx == Node_type.TARGET ? KIND_TARGET : idx == Node_type.SEGMENT ? KIND_BAR_V : 0;
        if (kind < sprites.Length && sprites[kind]) sprite = kind;
        ReloadBlock();
        UpdateSymbol();
    }

    public void SetDirection(Direction diec)
    {
        direction = diec;
        ReloadBlock();
    }

    public void SetSymbolVisible(bool visible)
    {
        showSymbol = visible;
        UpdateSymbol();
    }

    /// <summary>Shapes the piece for its kind; a path cell becomes a bar pointing at the cell before it.</summary>
    public void ReloadBlock()
    {
        float w = width, h = height;
        if (type == Node_type.TARGET)
        {
            img_block.Size = new Vector2(w * TARGET_SIZE, h * TARGET_SIZE);
            img_block.CornerRadius = MathF.Min(w, h) * TARGET_SIZE * 0.5f;
            img_block.LocalPosition = Vector2.Zero;
            return;
        }
        if (type != Node_type.SEGMENT) return;
        var t = MathF.Min(w, h) * BAR_THICKNESS;
        img_block.CornerRadius = t * 0.5f;
        switch (direction)
        {
            case Direction.UP:
                sprite = KIND_BAR_V;
                img_block.Size = new Vector2(t, BAR_LENGTH * h);
                img_block.LocalPosition = new Vector2(0f, -h / 2f);
                break;
            case Direction.DOWN:
                sprite = KIND_BAR_V;
                img_block.Size = new Vector2(t, BAR_LENGTH * h);
                img_block.LocalPosition = new Vector2(0f, h / 2f);
                break;
            case Direction.RIGHT:
                sprite = KIND_BAR_H;
                img_block.Size = new Vector2(BAR_LENGTH * w, t);
                img_block.LocalPosition = new Vector2(-w / 2f, 0f);
                break;
            case Direction.LEFT:
                sprite = KIND_BAR_H;
                img_block.Size = new Vector2(BAR_LENGTH * w, t);
                img_block.LocalPosition = new Vector2(w / 2f, 0f);
                break;
            default:
                img_block.Size = new Vector2(t, t);
                img_block.LocalPosition = Vector2.Zero;
                break;
        }
    }

    public void ShowStar() => img_star.SetActive(true);

    public void HideStar() => img_star.SetActive(false);

    private void UpdateSymbol() => txt_symbol?.SetActive(showSymbol && type == Node_type.TARGET && color > 0);
}
