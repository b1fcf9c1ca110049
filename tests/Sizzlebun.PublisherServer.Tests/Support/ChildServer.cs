using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>
/// The server as its own process, for what only a process shows: its descriptor limit,
/// signals, its exit code. Started from the build next to the tests, on the shipped configuration.
/// </summary>
public sealed partial class ChildServer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    /// <summary>
    /// Continuations run asynchronously so that the waiting launch code does not resume inside the
    /// output handler that completes the task.
    /// </summary>
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ChildServer(Process process, string folder)
    {
        _process = process;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Set only once the listening line was seen; it stays null after a launch that does not wait.
    /// </summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>
    /// Also the server's own process id, because bash replaces itself through exec instead of
    /// starting a child.
    /// </summary>
    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output
    {
        get
        {
            lock (_output)
                return string.Join('\n', _output);
        }
    }

    /// <summary>Starts it with <paramref name="settings"/>; a descriptor limit runs it under that ulimit.</summary>
    public static Task<ChildServer> StartAsync(int? descriptorLimit = null, Action<string>? prepare = null, params string[] settings) =>
        LaunchAsync(Limit(descriptorLimit), prepare, true, settings);

    /// <summary>Starts it from a shell whose limits <paramref name="ulimit"/> sets (for instance "ulimit -Sn 1024; ulimit -Hn 4096").</summary>
    public static Task<ChildServer> StartUnderAsync(string ulimit, params string[] settings) => LaunchAsync(ulimit, null, true, settings);

    /// <summary>Starts it without waiting for it to listen, for a start that is meant to fail.</summary>
    public static Task<ChildServer> LaunchAsync(params string[] settings) => LaunchAsync(null, null, false, settings);

    /// <summary>Like <see cref="LaunchAsync(string[])"/>, under a descriptor limit.</summary>
    public static Task<ChildServer> LaunchUnderAsync(int descriptorLimit, params string[] settings) =>
        LaunchAsync(Limit(descriptorLimit), null, false, settings);

    private static string? Limit(int? descriptorLimit) => descriptorLimit is { } limit ? $"ulimit -n {limit}" : null;

    private static async Task<ChildServer> LaunchAsync(string? ulimit, Action<string>? prepare, bool waitForListening, string[] settings)
    {
        var folder = RunningServer.NewFolder();
        prepare?.Invoke(folder);
        var program = Path.Combine(AppContext.BaseDirectory, "Sizzlebun.PublisherServer.dll");
        string[] server =
        [
            "dotnet", program, "--urls", "http://127.0.0.1:0",
            "--config", Path.Combine(AppContext.BaseDirectory, "publisher.json"),
            "--log-file", Path.Combine(folder, "publisher-server.log"), .. settings,
        ];
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(ulimit is not null ? $"{ulimit} && exec \"$@\"" : "exec \"$@\"");
        start.ArgumentList.Add("server");
        foreach (var argument in server)
            start.ArgumentList.Add(argument);
        var child = new ChildServer(Process.Start(start)!, folder);
        child._process.OutputDataReceived += (_, e) => child.Heard(e.Data);
        child._process.ErrorDataReceived += (_, e) => child.Heard(e.Data);
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        if (!waitForListening)
            return child;
        using var timeout = new CancellationTokenSource(RunningServer.GiveUpAfter);
        var exited = child._process.WaitForExitAsync(timeout.Token);
        var first = await Task.WhenAny(child._listening.Task, exited);
        Assert.True(first == child._listening.Task, "the server did not start: " + child.Output);
        child.BaseAddress = await child._listening.Task;
        return child;
    }

    private void Heard(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
            return;
        lock (_output)
            _output.Add(line);
        // Port 0 on the command line lets the system choose, so the real port is known only from
        // this line. TrySetResult ignores any later match.
        if (Listening().Match(line) is { Success: true } match)
            _listening.TrySetResult(new Uri(match.Groups[1].Value));
    }

    /// <summary>Asks it to stop, as a supervisor does.</summary>
    public void Terminate() => Signal("TERM");

    /// <summary>Sends it a signal by name ("HUP", "TERM").</summary>
    public void Signal(string name) => Process.Start("kill", [$"-{name}", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    /// <summary>
    /// Throws a cancellation exception if the process outlives the time limit. The wait also covers
    /// the redirected streams, so Output is complete afterwards.
    /// </summary>
    public async Task<int> ExitCodeAsync()
    {
        using var timeout = new CancellationTokenSource(RunningServer.GiveUpAfter);
        await _process.WaitForExitAsync(timeout.Token);
        return _process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [GeneratedRegex(@"Listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
