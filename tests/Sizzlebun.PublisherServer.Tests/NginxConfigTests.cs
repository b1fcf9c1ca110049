/*
 * Fills in the placeholders of the nginx template from the repository, writes the result to a
 * temporary folder and lets nginx itself judge it. RepositoryRoot finds the template from wherever
 * the tests were built to.
 */
using System.Diagnostics;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class NginxConfigTests
{
    [NginxFact]
    public async Task The_shipped_nginx_configuration_is_accepted_by_nginx()
    {
        var folder = RunningServer.NewFolder();
        try
        {
            var template = await File.ReadAllTextAsync(Path.Combine(RepositoryRoot(), "deploy", "nginx", "publisher.conf"));
            var config = Path.Combine(folder, "nginx.conf");
            // Each placeholder needs a value here, as nginx would otherwise read the marker
            // itself; one added to the template has to be added to this chain too.
            await File.WriteAllTextAsync(config, template
                .Replace("@UPSTREAM_SERVERS@", "        server 127.0.0.1:1 max_fails=1 fail_timeout=1s;\n        server 127.0.0.1:2 max_fails=1 fail_timeout=1s;")
                .Replace("@RUN@", folder).Replace("@WORKERS@", "1").Replace("@LISTEN@", "127.0.0.1:1"));

            // With -t nginx checks the configuration and exits without serving; -p makes the
            // temporary folder the base for relative paths.
            using var nginx = Process.Start(new ProcessStartInfo("nginx", ["-t", "-p", folder, "-c", config])
            {
                RedirectStandardError = true,
            })!;
            // Read to the end before waiting for the exit, because a full pipe would block nginx.
            // The text becomes the failure message.
            var said = await nginx.StandardError.ReadToEndAsync();
            await nginx.WaitForExitAsync();

            Assert.True(nginx.ExitCode == 0, said);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries until a folder holds the solution file; above the file
        // system root Parent is null, which ends the loop and leads to the exception.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Sizzlebun.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("not inside the repository");
    }
}
