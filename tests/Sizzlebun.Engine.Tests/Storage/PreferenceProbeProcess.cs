using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Sizzlebun.Engine.Tests.Storage;

/// <summary>
/// Runs the preference probe (a console program that writes preferences in a loop and prints
/// "ack N" after each write returns) as a child process that a test can kill.
/// </summary>
internal sealed class PreferenceProbeProcess : IDisposable
{
    private const string ProbeName = "Sizzlebun.PreferenceProbe";
    private static readonly Lazy<string> ProbeDll = new(LocateProbe);

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly Task _readOut;
    private readonly Task _readErr;

    public PreferenceProbeProcess(string storePath, long firstIndex)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbeDll.Value);
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add(firstIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("30");
        _process = Process.Start(start) ?? throw new InvalidOperationException("probe did not start");
        _readOut = Pump(_process.StandardOutput, _stdout);
        _readErr = Pump(_process.StandardError, _stderr);
    }

    /// <summary>Waits until the probe has opened the store.</summary>
    public void WaitReady(TimeSpan limit)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < limit)
        {
            lock (_stdout)
                if (_stdout.ToString().StartsWith("ready\n", StringComparison.Ordinal)) return;
            if (_process.HasExited) break;
            Thread.Sleep(5);
        }
        throw new InvalidOperationException($"probe not ready after {deadline.Elapsed}; exited={_process.HasExited}; stderr: {Stderr()}");
    }

    /// <summary>
    /// Waits until the probe has acknowledged at least <paramref name="count"/> writes, so a kill
    /// lands in the middle of the work however fast the machine is.
    /// </summary>
    public void WaitForAcks(int count, TimeSpan limit)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < limit)
        {
            int seen;
            lock (_stdout) seen = CountAcks(_stdout.ToString());
            if (seen >= count) return;
            if (_process.HasExited) break;
            Thread.Sleep(2);
        }
        throw new InvalidOperationException($"probe acknowledged fewer than {count} writes in {deadline.Elapsed}; exited={_process.HasExited}; stderr: {Stderr()}");
    }

    private static int CountAcks(string text)
    {
        var n = 0;
        for (var i = text.IndexOf("ack ", StringComparison.Ordinal); i >= 0; i = text.IndexOf("ack ", i + 4, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>SIGKILL, then the acknowledged indices (only complete lines count).</summary>
    public List<long> KillAndCollectAcks()
    {
        var exitedByItself = _process.HasExited;
        _process.Kill();
        if (!_process.WaitForExit(10_000)) throw new InvalidOperationException("killed probe did not exit");
        Task.WaitAll([_readOut, _readErr], 10_000);
        if (exitedByItself) throw new InvalidOperationException($"probe ended before it was killed; stderr: {Stderr()}");

        string text;
        lock (_stdout) text = _stdout.ToString();
        var lines = text.Split('\n');
        var acks = new List<long>();
        // The last piece has no newline after it: cut off by the kill (or empty).
        for (var i = 0; i < lines.Length - 1; i++)
        {
            if (lines[i] == "ready") continue;
            if (!lines[i].StartsWith("ack ", StringComparison.Ordinal)) throw new InvalidOperationException($"unexpected probe output '{lines[i]}'");
            acks.Add(long.Parse(lines[i].AsSpan(4), System.Globalization.CultureInfo.InvariantCulture));
        }
        return acks;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private string Stderr()
    {
        lock (_stderr) return _stderr.ToString();
    }

    private static Task Pump(StreamReader reader, StringBuilder into) => Task.Run(async () =>
    {
        var buffer = new char[4096];
        int n;
        while ((n = await reader.ReadAsync(buffer)) > 0)
            lock (into) into.Append(buffer, 0, n);
    });

    /// <summary>The dotnet executable that runs this test process.</summary>
    private static string DotnetHost()
    {
        // <root>/shared/Microsoft.NETCore.App/<version>/ holds the runtime; dotnet lives in <root>.
        var runtimeDir = RuntimeEnvironment.GetRuntimeDirectory();
        var exe = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        var candidate = Path.GetFullPath(Path.Combine(runtimeDir, "..", "..", "..", exe));
        return File.Exists(candidate) ? candidate : exe;
    }

    /// <summary>
    /// The probe built beside this test project (the test project references it so it is built
    /// first, same configuration and framework); else a build of it into a temp folder.
    /// </summary>
    private static string LocateProbe()
    {
        var baseDir = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Sizzlebun.Engine.Tests.csproj"))) continue;
            var relative = Path.GetRelativePath(dir.FullName, baseDir);
            var beside = Path.GetFullPath(Path.Combine(dir.FullName, "..", ProbeName, relative, ProbeName + ".dll"));
            if (File.Exists(beside)) return beside;
            return Build(Path.Combine(dir.FullName, "..", ProbeName, ProbeName + ".csproj"));
        }
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "tests", ProbeName, ProbeName + ".csproj");
            if (File.Exists(project)) return Build(project);
        }
        throw new FileNotFoundException($"cannot find {ProbeName} near {baseDir}");
    }

    private static string Build(string project)
    {
        var output = Directory.CreateTempSubdirectory("sizzlebun-probe-").FullName;
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", Path.GetFullPath(project), "-o", output, "-nologo", "-v", "q" }) start.ArgumentList.Add(a);
        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet build did not start");
        var log = build.StandardOutput.ReadToEndAsync();
        var err = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(240_000)) { build.Kill(); throw new TimeoutException("building the probe took too long"); }
        if (build.ExitCode != 0) throw new InvalidOperationException($"building the probe failed:\n{log.Result}\n{err.Result}");
        return Path.Combine(output, ProbeName + ".dll");
    }
}
