/*
 * Ties each folder name to its picture count, picture size and drawing method, for use by other
 * code.
 */
namespace Sizzlebun.AssetGen.Items;

/// <summary>The ten catalogue folders in the order the game lists them.</summary>
public static class ItemCatalogue
{
    /// <summary>
    /// Each count must match the ids its draw method tells apart, because an unknown id there falls
    /// to the default picture.
    /// </summary>
    public static readonly IReadOnlyList<ItemFolder> Folders =
    [
        new("plates", 10, 620, 300, PlateArt.Draw),
        new("buns", 4, 520, 190, BunArt.Draw),
        new("sausages", 4, 470, 100, SausageArt.Draw),
        new("meats", 7, 90, 90, MeatArt.Draw),
        new("vegs", 9, 90, 90, VegArt.Draw),
        new("adons", 9, 90, 90, AdonArt.Draw),
        new("cheese", 4, 460, 80, CheeseArt.Draw),
        new("sauces", 4, 470, 70, SauceArt.Draw),
        new("fries", 4, 160, 190, FriesArt.Draw),
        new("drinks", 9, 150, 260, DrinkArt.Draw),
    ];

    public static int TotalCount => Folders.Sum(f => f.Count);
}
