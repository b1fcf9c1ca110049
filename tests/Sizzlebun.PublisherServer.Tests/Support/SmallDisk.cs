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

    /// <summary>Takes all but <paramref name="leftBytes"/> of the space: writes until the disk is full, then gives that much back.</summary>
    public string Fill(long leftBytes)
    {
        var filler = Path.Combine(Folder, "filler");
        using var file = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        var block = new byte[4096];
        try
        {
            while (true)
                file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        file.SetLength(Math.Max(0, file.Length - leftBytes));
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
