using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sizzlebun.Engine.Platform;

/// <summary>
/// Child processes the game starts (the video decoder) and must not leave behind: a child is
/// not ended when its parent process ends, so every one started here is killed when its owner
/// lets it go, and all that are left are killed when the game ends however it ends — a return
/// from Main, an exception that escapes the game thread, SIGTERM, SIGINT or SIGHUP.
/// </summary>
public static class ChildProcesses
{
    private static readonly object Gate = new();
    private static readonly List<Process> Live = [];
    private static readonly List<PosixSignalRegistration> Signals = [];
    private static bool _hooked;
    private static bool _ending;

    /// <summary>How many started here are still running.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                Live.RemoveAll(HasEnded);
                return Live.Count;
            }
        }
    }

    /// <summary>Starts a process and keeps it on the list until <see cref="End"/>.</summary>
    public static Process Start(ProcessStartInfo start)
    {
        Hook();
        lock (Gate)
        {
            // Under the lock, so an ending game cannot miss a process started at that moment,
            // and none starts once it is ending.
            if (_ending) throw new InvalidOperationException("the game is ending: " + start.FileName + " is not started");
            var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
            Live.Add(process);
            return process;
        }
    }

    /// <summary>Kills the process (and anything it started) if it still runs, and forgets it.</summary>
    public static void End(Process process)
    {
        lock (Gate) Live.Remove(process);
        Kill(process);
        process.Dispose();
    }

    /// <summary>The game is ending: kills every process still on the list, and starts no more.</summary>
    public static void EndAll()
    {
        Process[] all;
        lock (Gate)
        {
            _ending = true;
            all = [.. Live];
            Live.Clear();
        }
        foreach (var p in all) Kill(p);
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }

    private static bool HasEnded(Process p)
    {
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }

    private static void Hook()
    {
        lock (Gate)
        {
            if (_hooked) return;
            _hooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
            AppDomain.CurrentDomain.UnhandledException += (_, _) => EndAll();
            // The signal's usual handling (ending the process, or the window's own quit) goes on after this.
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try { Signals.Add(PosixSignalRegistration.Create(signal, _ => EndAll())); }
                // On Windows these are console events, which a GUI program may be refused.
                catch (Exception e) when (e is PlatformNotSupportedException or IOException or System.ComponentModel.Win32Exception) { }
            }
        }
    }
}
