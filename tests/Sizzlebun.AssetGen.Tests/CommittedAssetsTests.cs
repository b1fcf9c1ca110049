/*
 * Guards the committed assets folder with two independent tests: one compares it with freshly
 * generated files, the other checks its rules, and an empty problem list is a pass.
 */
namespace Sizzlebun.AssetGen.Tests;

public class CommittedAssetsTests
{
    private static string AssetsDir => RepoPaths.FindAssetsFolder() ?? throw new InvalidOperationException("repository not found");

    [Fact]
    public void Committed_assets_are_exactly_what_the_tool_generates()
    {
        var files = AssetGenerator.GenerateAll(AssetsDir);

        Assert.Empty(AssetChecker.Compare(files, AssetsDir));
    }

    [Fact]
    public void Committed_assets_follow_the_rules_the_game_relies_on()
    {
        Assert.Empty(AssetChecker.Verify(AssetsDir));
    }
}
