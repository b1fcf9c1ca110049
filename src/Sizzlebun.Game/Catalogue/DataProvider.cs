namespace Sizzlebun.Game.Catalogue;

/// <summary>
/// The ten ingredient catalogues. Each builder returns a new insertion-ordered map from id
/// ("1", "2", ... in numeric order) to its item; items "1" and "2" start unlocked, the rest
/// locked, and building writes the lock entries to the preference store.
/// </summary>
public static class DataProvider
{
    public static OrderedDictionary<string, BaseItem> GetHotdogPlatesData() => Build("hotdog_plate", 10);
    public static OrderedDictionary<string, BaseItem> GetHotdog_BunsData() => Build("hotdog_bun", 4);
    public static OrderedDictionary<string, BaseItem> GetHotdog_SausagesData() => Build("hotdog_sausage", 4);
    public static OrderedDictionary<string, BaseItem> GetHotdog_AdonsData() => Build("hotdog_adon", 9);
    public static OrderedDictionary<string, BaseItem> GetHotdog_VegitablesData() => Build("hotdog_vegs", 9);
    public static OrderedDictionary<string, BaseItem> GetHotdogMeatsData() => Build("hotdog_meat", 7);
    public static OrderedDictionary<string, BaseItem> GetHotdog_CheeseData() => Build("hotdog_cheese", 4);
    public static OrderedDictionary<string, BaseItem> GetHotdog_SauseData() => Build("hotdog_sauce", 4);

    /// <summary>The fries' item name is "hotdog_hotdog": installed games keep their lock flags under it.</summary>
    public static OrderedDictionary<string, BaseItem> GetHotdog_FriesData() => Build("hotdog_hotdog", 4);

    public static OrderedDictionary<string, BaseItem> GetHotdog_DrinksData() => Build("hotdog_drink", 9);

    private static OrderedDictionary<string, BaseItem> Build(string itemName, int count)
    {
        var catalogue = new OrderedDictionary<string, BaseItem>(count);
        for (var i = 1; i <= count; i++)
        {
            var id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            catalogue.Add(id, new BaseItem(id, itemName, BaseItem.CurrencyType.Default, 0, isLocked: i > 2));
        }
        return catalogue;
    }
}
