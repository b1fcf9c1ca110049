namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>A test that mounts file systems or changes limits: skipped, saying why, without root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess)
            Skip = "needs root (it mounts a small tmpfs); scripts/test runs as root in CI";
    }
}
