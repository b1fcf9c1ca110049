namespace Sizzlebun.Game.Tests;

/// <summary>The game tests' fixture leaves no temporary folder behind (thousands of tests make one each).</summary>
public class GameFixtureTests
{
    [Fact]
    public void The_fixture_removes_the_data_folder_it_made_and_leaves_one_it_was_given()
    {
        string made;
        using (var game = new GameFixture())
        {
            made = game.DataDir;
            game.Prefs.SetInt("USERCONSENT", 1);
            File.WriteAllText(Path.Combine(made, "Sizzlebun.log"), "a line\n");
        }
        Assert.False(Directory.Exists(made));

        using var given = new Sizzlebun.Engine.Tests.Platform.TempFolder();
        using (new GameFixture(given.Path)) { }
        Assert.True(File.Exists(Path.Combine(given.Path, "preferences.db")));
    }
}
