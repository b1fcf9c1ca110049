namespace Sizzlebun.Package.Tests;

/// <summary>A test of the Windows files: skipped, saying what to install, without Wine, makensis or zip.</summary>
public sealed class WindowsFactAttribute : FactAttribute
{
    public WindowsFactAttribute()
    {
        if (Wine.Missing is { } missing) Skip = missing;
    }
}
