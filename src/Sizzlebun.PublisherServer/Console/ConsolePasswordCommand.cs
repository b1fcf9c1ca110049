using Sizzlebun.PublisherServer.Hosting;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// <c>set-console-password</c>: reads the password from standard input (so it never shows in a
/// process list or a shell history) and writes its hash where the server will look for it.
/// </summary>
public static class ConsolePasswordCommand
{
    public const string Name = "set-console-password";

    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        var settings = new ConfigurationBuilder().AddCommandLine(args).Build();
        var path = ConsoleOptions.AuthFilePath(settings, PublisherServerApp.ConfigPath(settings));
        var password = ReadPassword(input);
        if (ConsolePassword.Problem(password) is { } problem)
        {
            error.WriteLine($"Password not set: {problem}.");
            return 2;
        }
        try
        {
            ConsolePassword.Create(password).Write(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Password not set: cannot write {path}: {ex.Message}");
            return 1;
        }
        output.WriteLine($"Console password set in {path}; the console answers at /console/.");
        return 0;
    }

    /// <summary>The first line, without its line end; a piped "echo" adds one the user did not type.</summary>
    private static string ReadPassword(TextReader input) => input.ReadLine() ?? "";
}
