namespace Sizzlebun.Window.Tests;

/// <summary>A test that needs <see cref="WindowManager"/>: skipped, saying why, when openbox is not installed.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (!WindowManager.Installed)
            Skip = "openbox is not installed, and full screen needs a window manager on the test display: run scripts/install-test-deps";
    }
}
