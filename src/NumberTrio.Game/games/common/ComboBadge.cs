using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The badge of merges in a row on a falling board: from the second merge of one move it grows in
/// with the count, holds half a second and hides; a next count starts it over.
/// </summary>
public static class ComboBadge
{
    public const float HOLD = 0.5f;

    /// <param name="hide">Hides <paramref name="badge"/>; made once by the screen, as every combo hands it to a tween.</param>
    public static void Play(Node badge, int count, Action hide)
    {
        if (count < 2) return;
        if (badge.Find<Label>("txt") is { } txt) txt.Text = Text(count);
        badge.KillTweens();
        badge.SetActive(true);
        badge.LocalScale = new Vector2(0.5f);
        if (badge.Stage is not { } stage) return;
        stage.Tweens.Sequence().SetRecyclable()
            .Append(badge.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(HOLD)
            .AppendCallback(hide)
            .SetMotion(MotionKind.Entrance)
            .SetTarget(badge);
    }

    // The counts a cascade reaches, written before any game: a count first reached mid-move makes
    // no text, and the badge's row is laid out again only when its count changes.
    private static readonly string[] s_texts = Enumerable.Range(0, 64).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Text(int count) => count < s_texts.Length ? s_texts[count] : StoredText.Int(count);
}
