namespace Sizzlebun.Package.Tests;

/// <summary>A test that installs packages on this machine: skipped, saying why, unless it runs as root on a Debian system.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Command.OnPath("apt-get") || !Command.OnPath("dpkg"))
            Skip = "installing the packages needs apt-get and dpkg (a Debian system)";
        else if (!string.Equals(Environment.UserName, "root", StringComparison.Ordinal))
            Skip = "installing the packages needs root (apt-get install ./...deb): run scripts/test as root to include these tests";
    }
}
