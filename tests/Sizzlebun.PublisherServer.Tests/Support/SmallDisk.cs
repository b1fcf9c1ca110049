using System.Diagnostics;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>A tmpfs of a few hundred KiB, so a test can fill a disk for real.</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    public static SmallDisk Mount(int kibibytes)
    {
        var folder = RunningServer.NewFolder();
        Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", folder);
        return new SmallDisk(folder);
    }

    /// <summary>Takes all but <paramref name="leftBytes"/> of the free space.</summary>
    public string Fill(long leftBytes)
    {
        var filler = Path.Combine(Folder, "filler");
        var info = new DriveInfo(Folder);
        File.WriteAllBytes(filler, new byte[Math.Max(0, info.AvailableFreeSpace - leftBytes)]);
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        Directory.Delete(Folder);
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)}: {error}");
    }
}
