using System.Runtime.InteropServices;

namespace Sizzlebun.Desktop;

/// <summary>
/// The Windows program is a GUI program, so it has no console of its own: started from a command
/// prompt, what --help, --prefs or a wrong option print would go nowhere. For those it writes
/// into the prompt's console instead. Output that is redirected (to a file, a pipe, a test) has
/// its own handles and is left as it is; a game that plays writes its log to the log file.
/// </summary>
internal static class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint ParentProcess = unchecked((uint)-1);

    public static void UseParents()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StdOutput) != IntPtr.Zero || GetStdHandle(StdError) != IntPtr.Zero) return;
        // Fails quietly when started from Explorer, which has no console to give.
        AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int handle);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(uint processId);
}
