using Sizzlebun.PublisherServer.Hosting;
using Sizzlebun.PublisherServer.PublisherConsole;

if (args.Length > 0 && args[0] == ConsolePasswordCommand.Name)
    return ConsolePasswordCommand.Run(args[1..], Console.In, Console.Out, Console.Error);
return await PublisherServerApp.RunAsync(args);
