using NumberTrio.Game.Progression;

namespace NumberTrio.Game.Games.Merge;

/// <summary>What the shop lists for Game 01: its three props, at the prices the game charges.</summary>
public static class MergeShop
{
    public static void AddOffers() =>
        ShopCatalog.Add("TXT_NO_10002",
            new(s => MergeUi.Bomb("icon", s), () => M001.GetPropPrice(1)),
            new(s => MergeUi.Hammer("icon", s), () => M001.GetPropPrice(2)),
            new(s => MergeUi.Star("icon", s), () => M001.GetPropPrice(3)));
}
