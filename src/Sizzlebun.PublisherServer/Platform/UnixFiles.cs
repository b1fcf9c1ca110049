using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sizzlebun.PublisherServer.Platform;

/// <summary>The few system calls .NET does not offer: opening without following a link, the descriptor limit.</summary>
internal static partial class UnixFiles
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int OpenFileLimitResource = 7;

    // The one flag whose value differs between the two Linux architectures we run on.
    private static readonly int NoFollow =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>
    /// Opens a regular file for reading, refusing a symbolic link in the last step of the path;
    /// null when there is nothing servable there. What is checked is what was opened, so a link
    /// swapped in after the check cannot be read through this handle.
    /// </summary>
    public static SafeFileHandle? OpenRegularNoFollow(string path)
    {
        // Non-blocking, so a named pipe put in the folder cannot hang the open.
        var fd = Open(path, ReadOnly | NoFollow | CloseOnExec | NonBlocking);
        if (fd < 0)
            return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if ((File.GetAttributes(handle) & FileAttributes.Directory) == 0 && IsSeekable(handle))
                return handle;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Treated as nothing there.
        }
        handle.Dispose();
        return null;
    }

    /// <summary>Pipes and character devices cannot seek; a regular file can.</summary>
    private static bool IsSeekable(SafeFileHandle handle) => Seek(handle, 0, 1) >= 0;

    /// <summary>The soft limit on open descriptors, first raised to the hard limit where that is allowed.</summary>
    public static long RaiseOpenFileLimit()
    {
        if (!OperatingSystem.IsLinux() || GetLimit(OpenFileLimitResource, out var limit) != 0)
            return long.MaxValue;
        if (limit.Current < limit.Maximum)
        {
            var raised = limit with { Current = limit.Maximum };
            if (SetLimit(OpenFileLimitResource, in raised) == 0)
                limit = raised;
        }
        return limit.Current > long.MaxValue ? long.MaxValue : (long)limit.Current;
    }

    /// <summary>The path with every link along it resolved, or null when it leads nowhere.</summary>
    public static string? RealPath(string path) => OperatingSystem.IsWindows() ? Path.GetFullPath(path) : ResolvePath(path, IntPtr.Zero);

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct ResourceLimit(ulong Current, ulong Maximum);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial string? ResolvePath(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static partial long Seek(SafeFileHandle handle, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetLimit(int resource, out ResourceLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetLimit(int resource, in ResourceLimit limit);
}
