using Sizzlebun.PublisherServer.Hosting;

// Before anything else is loaded: under too low a descriptor limit, one clear line and exit code 1.
if (Sizzlebun.PublisherServer.Platform.DescriptorLimit.Problem() is { } problem)
{
    Sizzlebun.PublisherServer.Platform.UnixFiles.WriteErrorLine(problem);
    return 1;
}
return await PublisherServerApp.RunAsync(args);
