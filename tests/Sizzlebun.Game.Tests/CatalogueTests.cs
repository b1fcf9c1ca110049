/*
 * Checks how the lock state of catalogue items is kept in the preferences under keys of the form
 * id_itemName, such as "3_hotdog_drink". A missing entry reads as locked and reading does not
 * create it; the entries are written when GameManager first starts or when a lock is assigned. The
 * tests compare what isLocked says with the text actually stored.
 */
using Sizzlebun.Game.Catalogue;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Tests;

public class CatalogueTests
{
    [Fact]
    public void First_start_writes_all_64_lock_entries_in_numeric_order()
    {
        using var game = new GameFixture();
        var manager = game.Scene.CreateObject("GameManager");
        manager.Tag = "GameManager";
        var gm = manager.AddBehaviour<GameManager>();
        game.Host.RunFrame();

        // The keys are strings, so sorting them as text would put "10" straight after "1"; the
        // plates must follow the numbers.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], gm.hotdog_platesList.Keys);
        var entries = game.Prefs.Entries().Where(e => e.Key.Contains("_hotdog_")).ToList();
        Assert.Equal(64, entries.Count);
        Assert.All(entries, e =>
        {
            // The id is the part before the first underscore: "2_..." must hold "False" and
            // "10_..." must hold "True".
            var id = int.Parse(e.Key[..e.Key.IndexOf('_')]);
            Assert.Equal(id > 2 ? "True" : "False", e.StringValue);
        });
        Assert.Equal("True", game.Prefs.GetString("4_hotdog_hotdog")); // the fries' own item name
        Assert.False(gm.hotdog_friesList["2"].isLocked);
    }

    /// <summary>
    /// Assigning true fills in only a missing entry and does not lock an item again, whereas
    /// assigning false turns "True" into "False". The comparison is exact, so "true" in lower case
    /// counts as unlocked.
    /// </summary>
    [Theory]
    [InlineData(null, true, "True")]      // absent: reads locked, writing true makes it explicit
    [InlineData("False", true, "False")]  // unlocked stays unlocked
    [InlineData("", true, "")]            // anything but "True" reads unlocked and is left alone
    [InlineData("true", true, "true")]
    [InlineData("True", false, "False")]
    public void Lock_flag_rules(string? stored, bool assign, string expected)
    {
        using var game = new GameFixture();
        if (stored != null) game.Prefs.SetString("3_hotdog_drink", stored);
        var item = new BaseItem { id = "3", itemName = "hotdog_drink" };
        Assert.Equal(stored is null or "True", item.isLocked);
        item.isLocked = assign;
        Assert.Equal(expected, game.Prefs.GetString("3_hotdog_drink"));
    }

    [Fact]
    public void Reading_a_lock_flag_writes_nothing_and_an_unlock_survives_a_restart()
    {
        using var folder = new Sizzlebun.Engine.Tests.Platform.TempFolder();
        var dir = folder.Path;
        // The inner block closes the first game before the second opens the same folder, so the
        // second can learn of the unlock only from what was saved.
        using (var first = new GameFixture(dir))
        {
            Assert.True(new BaseItem { id = "5", itemName = "hotdog_drink" }.isLocked);
            Assert.False(first.Prefs.HasKey("5_hotdog_drink"));
            var drinks = DataProvider.GetHotdog_DrinksData();
            drinks["5"].isLocked = false;
        }
        using var second = new GameFixture(dir);
        var again = DataProvider.GetHotdog_DrinksData();
        Assert.False(again["5"].isLocked);
        Assert.True(again["6"].isLocked);
    }
}
