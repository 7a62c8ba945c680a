using NumberTrio.Game.Progression;

namespace NumberTrio.Game.Games.Link;

/// <summary>What the shop lists for Game 03: the hint, at the price the game charges.</summary>
public static class LinkShop
{
    public static void AddOffers() => ShopCatalog.Add("TXT_NO_10004", new ShopOffer(ShopLayout.LinkHint, () => M00301.HINT_PRICE));
}
