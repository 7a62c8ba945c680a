using NumberTrio.Engine.Scene;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The shop ("Prefabs/shop"), where no money is taken: where diamonds come from (the free video, the
/// sign-in, the tasks, the achievements, each a button that goes there) and what they buy (the
/// skins and every game's props and hints, with their prices).
/// </summary>
public sealed class Shop : ProgressPage
{
    public const string PAGE = "shop";
    public const string PREFAB = "Prefabs/shop";

    public readonly List<Node> m_rows = new();

    protected override IReadOnlyList<Node> EntranceRows => m_rows;

    /// <summary>The free-diamond row's button only swells, like the tasks page's.</summary>
    protected override bool RotatingTip => false;

    public void OnClickGo(string page) => GlobalEventHandle.EmitClickPageButtonHandle(page, 0);
}
