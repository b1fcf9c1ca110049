/*
 * Exercises FileLogSink against real files: line format, rotation at opening and by size, parallel
 * writers, and a log path that cannot be opened. Each test writes through a sink in its own
 * TempFolder and then reads the files back. The sink is declared after the folder exists and is
 * disposed when the test method ends, before Dispose deletes the folder.
 */
using System.Text.RegularExpressions;
using Sizzlebun.Engine.Diagnostics;

namespace Sizzlebun.Engine.Tests.Platform;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Lines_are_timestamped_levelled_and_readable_while_open()
    {
        using var sink = FileLogSink.InFolder(_temp.Path);
        sink.Write(LogLevel.Info, "started");
        sink.Write(LogLevel.Warning, "no audio device");
        // One call with a line break gives two file lines: the first has stamp and level, the
        // second only a four-space indent, hence four lines from three writes.
        sink.Write(LogLevel.Error, "two\nlines");

        var lines = ReadShared(sink.FilePath);
        Assert.Equal(Path.Combine(_temp.Path, "Sizzlebun.log"), sink.FilePath);
        Assert.Equal(4, lines.Length);
        var stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";
        Assert.Matches(stamp + "INFO started$", lines[0]);
        Assert.Matches(stamp + "WARN no audio device$", lines[1]);
        Assert.Matches(stamp + "ERROR two$", lines[2]);
        Assert.Equal("    lines", lines[3]);
    }

    [Fact]
    public void Opening_keeps_only_the_previous_run_as_dot_1()
    {
        // The sink is disposed at the end of each pass, so the next opening finds a closed file.
        // The third opening moves "second" to .1, which displaces "first".
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var sink = FileLogSink.InFolder(_temp.Path);
            sink.Write(LogLevel.Info, run);
        }

        Assert.EndsWith("third", Assert.Single(File.ReadAllLines(_temp.File("Sizzlebun.log"))));
        Assert.EndsWith("second", Assert.Single(File.ReadAllLines(_temp.File("Sizzlebun.log.1"))));
        Assert.Equal(2, Directory.GetFiles(_temp.Path).Length);
    }

    [Fact]
    public void A_run_that_logs_too_much_rotates_instead_of_growing()
    {
        using var sink = new FileLogSink(_temp.File("big.log"), maxBytes: 1000);
        for (var i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:D3} " + new string('x', 40));

        // A line takes 80 bytes: 25 of stamp, 5 of level, 49 of text and a newline. Twelve lines
        // make 960 bytes and thirteen 1040, so the bounds allow a rotation just before or just
        // after the limit.
        Assert.InRange(new FileInfo(_temp.File("big.log")).Length, 1, 1100);
        Assert.InRange(new FileInfo(_temp.File("big.log.1")).Length, 900, 1100);
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllLines(_temp.File("big.log"))[^1]);
    }

    [Fact]
    public void Concurrent_writers_produce_whole_lines()
    {
        using var sink = FileLogSink.InFolder(_temp.Path);
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"thread {t} line {i}");
        });

        var lines = ReadShared(sink.FilePath);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"Z INFO thread \d line \d+$", l));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_does_not_throw()
    {
        // A directory at the log's own name cannot be opened as a file, and the second one
        // occupies the .1 name as well.
        Directory.CreateDirectory(_temp.File("Sizzlebun.log"));
        Directory.CreateDirectory(_temp.File("Sizzlebun.log.1"));
        using var sink = FileLogSink.InFolder(_temp.Path);
        Assert.False(sink.IsOpen);
        sink.Write(LogLevel.Error, "dropped quietly");
        Assert.False(sink.IsOpen);
        Assert.True(Directory.Exists(_temp.File("Sizzlebun.log")));
        Assert.Empty(Directory.GetFileSystemEntries(_temp.File("Sizzlebun.log")));
    }

    private static string[] ReadShared(string path)
    {
        // The sink still has the file open for writing, so this reader has to share write access.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // Without the trim, the final newline would add an empty last element and upset the line
        // counts.
        return Regex.Split(reader.ReadToEnd().TrimEnd('\n'), "\n");
    }
}
