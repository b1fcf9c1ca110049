using System.Diagnostics;
using System.Text;

namespace Sizzlebun.Package.Tests;

/// <summary>Runs a program to its end and keeps what it printed (both streams, interleaved as they came).</summary>
public static class Command
{
    public static (int Code, string Output) Run(string program, IEnumerable<string> arguments, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        // Standard input is closed: a program that asks a question reads end of file, as under a non-interactive upgrade.
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.StandardInput.Close();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{program} {string.Join(' ', start.ArgumentList)} did not finish within {timeout.TotalSeconds} s:\n{output}");
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    /// <summary>Runs and insists on exit code 0; returns what it printed.</summary>
    public static string Check(string program, params string[] arguments) => Check(program, arguments, TimeSpan.FromMinutes(5));

    public static string Check(string program, IEnumerable<string> arguments, TimeSpan timeout, string? workingDirectory = null)
    {
        var (code, output) = Run(program, arguments, timeout, workingDirectory: workingDirectory);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({code}):\n{output}");
        return output;
    }

    /// <summary>
    /// Looks in the given path, or in this process's PATH when it is null. Empty entries are
    /// skipped, so "/usr/bin::/bin" searches two folders.
    /// </summary>
    public static bool OnPath(string tool, string? path = null) =>
        (path ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>apt-get as the package tests use it: no questions, and waiting for a dpkg lock another apt run holds.</summary>
    public static string Apt(params string[] arguments)
    {
        // The lock wait of 300 s fits inside the ten minutes given to the whole run.
        string[] all = ["-y", "-q", "-o", "DPkg::Lock::Timeout=300", .. arguments];
        var (code, output) = Run("apt-get", all, TimeSpan.FromMinutes(10), new Dictionary<string, string?> { ["DEBIAN_FRONTEND"] = "noninteractive" });
        if (code != 0) throw new InvalidOperationException($"apt-get {string.Join(' ', all)} failed ({code}):\n{output}");
        return output;
    }
}
