namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>A test that runs nginx: skipped, saying why, when it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (!File.Exists("/usr/sbin/nginx"))
            Skip = "nginx is not installed: run scripts/install-server-deps (scripts/test does, as root)";
    }
}
