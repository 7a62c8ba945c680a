using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Games.Merge;

/// <summary>One frame style of a cell: how wide its rim is and how many gems sit on its top edge.</summary>
public readonly record struct CellFrame(float Rim, int Gems);

/// <summary>
/// The frame a cell wears for 10, 15, 20 and the higher multiples of five: a bright rim around
/// the tile in the tile's own colour and a row of gems on top, more for rarer numbers.
/// </summary>
public sealed class CellFrameView : Behaviour
{
    public const int MAX_GEMS = 3;

    public Image rim = null!;
    public Image[] gems = [];
    /// <summary>Size of the tile the frame surrounds.</summary>
    public Vector2 tileSize = new(108f, 108f);

    public void Show(CellFrame frame, Color4 tileColor)
    {
        Node.SetActive(true);
        rim.Size = tileSize + new Vector2(frame.Rim * 2f);
        rim.CornerRadius = 20f + frame.Rim;
        rim.Color = Color4.Lerp(tileColor, Color4.White, 0.55f);
        var gemColor = Color4.Lerp(tileColor, Color4.White, 0.8f);
        for (var i = 0; i < gems.Length; i++)
        {
            var shown = i < frame.Gems;
            gems[i].SetActive(shown);
            if (!shown) continue;
            var x = (i - ((frame.Gems - 1) * 0.5f)) * 22f;
            gems[i].LocalPosition = new Vector2(x, (tileSize.Y * 0.5f) + frame.Rim - 2f);
            gems[i].Color = gemColor;
        }
    }

    /// <summary>Builds the frame's nodes under a new node named "img_mask".</summary>
    public static CellFrameView Build(Vector2 tileSize)
    {
        var node = new Node("img_mask") { Size = tileSize, Touchable = Touchable.Disabled };
        var view = new CellFrameView { tileSize = tileSize };
        view.rim = node.AddChild(new Image("rim") { Shape = ImageShape.RoundedRect, Size = tileSize });
        view.gems = new Image[MAX_GEMS];
        for (var i = 0; i < MAX_GEMS; i++)
        {
            view.gems[i] = node.AddChild(new Image("gem" + i)
            {
                Shape = ImageShape.Circle,
                Size = new Vector2(16f),
                Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.25f), new Vector2(0f, -2f), 3f),
            });
        }
        node.AddBehaviour(view);
        node.SetActive(false);
        return view;
    }
}
