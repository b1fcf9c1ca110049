/*
 * Checks how DataFolder.Resolve picks its folder, passing in the override path, the environment
 * lookup and the home path as arguments. The theory covers the order of choice and that the folder
 * exists on return, and the fact covers a path that cannot be created. One TempFolder per test
 * case holds the override, xdg and home paths, and Dispose removes it.
 */
using Sizzlebun.Engine.Platform;

namespace Sizzlebun.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("override", "xdg", "override")]
    [InlineData(null, "xdg", "xdg/Sizzlebun")]
    [InlineData(null, "relative", "home/.local/share/Sizzlebun")]
    [InlineData(null, "empty", "home/.local/share/Sizzlebun")]
    [InlineData(null, null, "home/.local/share/Sizzlebun")]
    public void The_folder_follows_override_then_xdg_then_home_and_exists(string? overrideName, string? xdg, string expected)
    {
        var xdgValue = xdg switch
        {
            "xdg" => _temp.File("xdg"),
            "relative" => "relative/data",
            "empty" => "",
            _ => null,
        };
        var overridePath = overrideName is null ? null : _temp.File(overrideName);

        // The lookup answers only for XDG_DATA_HOME, so the value of that variable on the test
        // machine has no influence.
        var folder = DataFolder.Resolve(overridePath, name => name == "XDG_DATA_HOME" ? xdgValue : null, _temp.File("home"));

        // Elsewhere the XDG rules do not apply: the platform's local application data folder does.
        var wanted = OperatingSystem.IsLinux() || overrideName != null
            ? _temp.File(expected)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), DataFolder.FolderName);
        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_an_error_naming_it()
    {
        // A plain file sits where a parent directory is needed, so creating file/sub fails
        // whatever rights the user has.
        File.WriteAllText(_temp.File("file"), "in the way");
        var wanted = _temp.File("file/sub");
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(wanted));
        Assert.Contains(wanted, e.Message);
    }
}
