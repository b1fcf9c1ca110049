using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sizzlebun.PublisherServer.Platform;

/// <summary>The few system calls .NET does not offer: opening without following a link, a file's type and identity, the descriptor limit.</summary>
internal static partial class UnixFiles
{
    private const int ReadOnly = 0;
    private const int CurrentFolder = -100;
    private const int NoFollowFlag = 0x100;
    private const int EmptyPath = 0x1000;
    private const uint BasicStats = 0x7ff;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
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
        // Looked at before it is opened: opening a named pipe would wake whoever waits on its other end.
        if (!OperatingSystem.IsLinux() || VersionOf(path) is not { Regular: true })
            return OperatingSystem.IsLinux() ? null : OpenPortable(path);
        // Non-blocking, so a named pipe swapped in after the look cannot hang the open.
        var fd = Open(path, ReadOnly | NoFollow | CloseOnExec | NonBlocking);
        if (fd < 0)
            return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (VersionOf(handle) is { Regular: true })
            return handle;
        handle.Dispose();
        return null;
    }

    /// <summary>What a path names, without following a link in its last step; null when nothing is there.</summary>
    public static FileVersion? VersionOf(string path)
    {
        var buffer = new byte[256];
        return Statx(CurrentFolder, path, NoFollowFlag, BasicStats, buffer) == 0 ? Read(buffer) : null;
    }

    /// <summary>What an opened descriptor is.</summary>
    public static FileVersion? VersionOf(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileVersion(true, 0, 0, RandomAccess.GetLength(handle), 0,
                File.GetLastWriteTimeUtc(handle).Ticks);
        }
        var buffer = new byte[256];
        return Statx(handle, "", EmptyPath, BasicStats, buffer) == 0 ? Read(buffer) : null;
    }

    /// <summary>The fields of the kernel's statx record, which has the same layout on every architecture.</summary>
    private static FileVersion Read(byte[] b) => new(
        (BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(28)) & TypeMask) == RegularType,
        ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(136)) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(140)),
        BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(32)),
        (long)BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(40)),
        Nanoseconds(b, 96),
        Nanoseconds(b, 112));

    private static long Nanoseconds(byte[] b, int at) =>
        (BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(at)) * 1_000_000_000) + BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 8));

    private static SafeFileHandle? OpenPortable(string path)
    {
        try
        {
            return File.Exists(path) ? File.OpenHandle(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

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

    /// <summary>A line on standard error without the console's own set-up, which needs descriptors of its own.</summary>
    public static void WriteErrorLine(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        if (!OperatingSystem.IsLinux() || Write(2, bytes, bytes.Length) < 0)
            WriteOnConsole(line);
    }

    // Apart, so that the console's assembly is loaded only when it is used.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void WriteOnConsole(string line) => Console.Error.WriteLine(line);

    /// <summary>The path with every link along it resolved, or null when it leads nowhere.</summary>
    public static string? RealPath(string path) => OperatingSystem.IsWindows() ? Path.GetFullPath(path) : ResolvePath(path, IntPtr.Zero);

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct ResourceLimit(ulong Current, ulong Maximum);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int descriptor, byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial string? ResolvePath(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(SafeFileHandle handle, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetLimit(int resource, out ResourceLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetLimit(int resource, in ResourceLimit limit);
}
