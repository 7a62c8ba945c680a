using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace NumberTrio.Desktop.Rendering;

/// <summary>One quad exactly as <see cref="SpriteBatchRenderer"/> handed it to its SpriteBatch (UI units, before the window's scale).</summary>
public readonly record struct SpriteDraw(
    Texture2D Texture, XnaVector2 Position, XnaRect Source, XnaColor Color, float Rotation, XnaVector2 Scale, SpriteEffects Effects)
{
    public void DrawInto(SpriteBatch batch) =>
        batch.Draw(Texture, Position, Source, Color, Rotation, XnaVector2.Zero, Scale, Effects, 0f);
}
