using System.Runtime.CompilerServices;
using Sizzlebun.PublisherServer.Hosting;
using Sizzlebun.PublisherServer.PublisherConsole;

// Before anything else is loaded: under too low a descriptor limit, one clear line and exit code 1.
if (Sizzlebun.PublisherServer.Platform.DescriptorLimit.Problem() is { } problem)
{
    Sizzlebun.PublisherServer.Platform.UnixFiles.WriteErrorLine(problem);
    return 1;
}
if (args.Length > 0 && args[0] == ConsolePasswordCommand.Name)
    return SetConsolePassword(args);
return await PublisherServerApp.RunAsync(args);

// Apart, so the console's assembly is loaded only when the command is given.
[MethodImpl(MethodImplOptions.NoInlining)]
static int SetConsolePassword(string[] args) => ConsolePasswordCommand.Run(args[1..], Console.In, Console.Out, Console.Error);
