/*
 * Plays short videos through a VideoPlayer in a headless scene and checks its picture, sound,
 * timing, failure reports and the end of its child processes. Most tests make a file with ffmpeg,
 * set Url, call Play and then step frames with RunUntil until the awaited state appears. Two
 * clocks are at work: game time moves with the host's frames, while decoding takes real time in
 * other processes, so the tests wait on conditions instead of counting frames. Failures arrive
 * through the Failed event, whose flag tells a bad file from a cause outside it. Tests that need
 * another decoder set it in the scene's services before Play.
 */
using System.Diagnostics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.Tests.Platform;
using Sizzlebun.Engine.UI;
using Sizzlebun.Engine.Video;

namespace Sizzlebun.Engine.Tests.Video;

/// <summary>The video player over the system's ffmpeg, on small videos ffmpeg itself makes.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// A host frame is a thirtieth of a second, so a 10 fps video has a new picture about every
    /// third frame.
    /// </summary>
    private readonly HeadlessHost _host = new(timeStep: 1.0 / 30);
    private readonly VideoPlayer _player;
    private readonly TextureWidget _picture;

    public VideoPlayerTests()
    {
        // The picture gets a parent of its own so that tests can hide it through the parent while
        // the player's object stays active.
        var holder = _host.Scene.CreateObject("Holder");
        _picture = _host.Scene.CreateObject("Picture", holder).AddBehaviour<TextureWidget>();
        _player = _host.Scene.CreateObject("Player").AddBehaviour(new VideoPlayer { Target = _picture });
        _host.RunFrame();
    }

    public void Dispose()
    {
        // Stopped before the folder goes, since a decoder may still be reading a file in it.
        _player.Stop();
        _folder.Dispose();
    }

    /// <summary>A one-second (unless asked) 10 fps video: red top half, blue bottom half, a moving test pattern at the left, and a tone if asked.</summary>
    private string MakeVideo(string name, bool withSound, bool headerFirst = false, int seconds = 1)
    {
        var path = _folder.File(name);
        // The moving pattern covers x 0 to 15 and y 10 to 25, counted from the top. The columns to
        // its right stay plain red over blue for the colour checks.
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
            $"color=c=red:s=64x36:r=10:d={seconds},drawbox=x=0:y=18:w=64:h=18:color=blue:t=fill[bg];testsrc=s=16x16:r=10:d={seconds}[m];[bg][m]overlay=x=0:y=10[out0]" };
        // The tone lasts one second whatever the seconds argument says, and -shortest ends the
        // file with its shorter stream, so a video with sound is about a second long at most.
        if (withSound) args.AddRange(["-f", "lavfi", "-i", "sine=frequency=440:duration=1"]);
        // With -g 1 every frame is a key frame and can be decoded without the ones before it.
        args.AddRange(["-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "1"]);
        if (withSound) args.AddRange(["-c:a", "aac", "-shortest"]);
        // The index at the front, as files made for streaming have it: a cut copy still probes as a whole video.
        if (headerFirst) args.AddRange(["-movflags", "+faststart"]);
        args.Add(path);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read to the end before waiting: ffmpeg would block on a full error pipe, and the wait
        // would never return.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the test video: " + errors);
        return path;
    }

    /// <summary>Frames until the condition holds; decoding needs real time, so frames are spaced out, with a generous limit.</summary>
    private bool RunUntil(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < limit)
        {
            // Tested before the frame runs, so a condition that already holds costs no frame.
            // Conditions may have effects of their own: some callers collect pictures or run
            // frames in them.
            if (condition()) return true;
            _host.RunFrame();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// A copy, so a snapshot keeps its content even if the texture's pixels are written again.
    /// </summary>
    private byte[] Snapshot() => (byte[])_player.Texture!.Pixels.Clone();

    [Fact]
    public void A_video_plays_on_its_widget_upright_moving_looping_and_with_its_sound()
    {
        _player.Url = MakeVideo("promo.mp4", withSound: true);
        _player.Play();
        Assert.True(RunUntil(() => _player.FramesShown >= 2));
        Assert.True(_picture.Enabled);
        Assert.Same(_player.Texture, _picture.Texture);
        var texture = _player.Texture!;
        Assert.Equal((64, 36), (texture.Width, texture.Height));
        // Bottom row first: row 0 is the blue bottom of the picture.
        var bottom = texture.GetPixel(60, 2);
        var top = texture.GetPixel(60, 33);
        Assert.True(bottom.B > 200 && bottom.R < 60, $"bottom {bottom}");
        Assert.True(top.R > 200 && top.B < 60, $"top {top}");

        var pictures = new HashSet<string>();
        // Add is false for a picture already seen, so this holds only at the moment the third
        // different one arrives; the first two are added but leave the count too low.
        Assert.True(RunUntil(() => pictures.Add(Convert.ToBase64String(Snapshot())) && pictures.Count >= 3), "the picture does not move");

        // Ten frames a second for a one-second video: twenty-five frames need it to loop.
        Assert.True(RunUntil(() => _player.FramesShown >= 25));
        var sound = _player.SceneObject.GetBehaviour<AudioSource>()!;
        Assert.True(sound.IsPlaying);
        Assert.True(sound.Loop);
        // AAC stores sound in whole blocks, so the length is close to one second, not exact.
        Assert.InRange(sound.Clip!.LengthSeconds, 0.9, 1.2);
    }

    [Fact]
    public void The_picture_follows_game_time_and_stops_while_hidden()
    {
        _player.Url = MakeVideo("silent.mp4", withSound: false);
        _player.Play();
        Assert.True(RunUntil(() => _player.FramesShown >= 2));
        Assert.False(_player.SceneObject.GetBehaviour<AudioSource>()!.IsPlaying);

        // Frozen game time: once the queue is full and a frame passes with nothing shown, the
        // queue holds only frames still to come (a decoder slowed by a busy machine may still
        // have been delivering frames that were due), and nothing more may show.
        _host.Scene.Clock.TimeScale = 0;
        var frozenAt = _player.PlaybackTime;
        Assert.True(RunUntil(() =>
        {
            // A queue that is not yet full may still receive frames that are already due, so the
            // check for stillness waits for it. The condition then runs a frame itself to compare
            // the count before and after.
            if (_player.QueuedFrames < _player.QueueFrames) return false;
            var before = _player.FramesShown;
            _host.RunFrame();
            return _player.FramesShown == before && _player.QueuedFrames == _player.QueueFrames;
        }));
        var shown = _player.FramesShown;
        for (var i = 0; i < 10; i++) _host.RunFrame();
        Assert.Equal(shown, _player.FramesShown);
        Assert.Equal(frozenAt, _player.PlaybackTime);
        // The shown frame may be older than the playback time but not ahead of it.
        Assert.InRange(_player.ShownFrameTime, 0, frozenAt);
        _host.Scene.Clock.TimeScale = 1;

        // Only the picture is hidden; the player's own object stays active and must still stop,
        // then start again when the picture returns.
        _picture.SceneObject.Parent!.SetActive(false);
        _host.RunFrame();
        Assert.False(_player.IsPlaying);
        _picture.SceneObject.Parent!.SetActive(true);
        _host.RunFrame();
        Assert.True(_player.IsPlaying);
        Assert.True(RunUntil(() => _player.FramesShown >= 2));
    }

    [Fact]
    public void A_file_that_is_no_video_fails_as_a_bad_file()
    {
        var path = _folder.File("broken.mp4");
        File.WriteAllBytes(path, [0, 1, 2, 3, 4, 5, 6, 7]);
        // Null means nothing was reported yet, which keeps a report of false apart from no report.
        bool? fileIsBad = null;
        _player.Failed += (_, bad) => fileIsBad = bad;
        _player.Url = path;
        _player.Play();
        Assert.True(RunUntil(() => fileIsBad != null));
        Assert.True(fileIsBad);
        Assert.NotNull(_player.Error);
        Assert.False(_picture.Enabled);
    }

    /// <summary>
    /// Looks only at children of this test process. MakeVideo waits for its own ffmpeg to exit, so
    /// that one is not counted.
    /// </summary>
    private static List<int> Decoders() => ProcessTable.Children(Environment.ProcessId, "ffmpeg");

    public static TheoryData<string, double> CutFiles => new()
    {
        // what is left of the file: a fixed head (a complete download of a cut file), a fraction
        { "2,500 bytes", 2500 },
        { "half", 0.5 },
    };

    [Theory]
    [MemberData(nameof(CutFiles))]
    public void A_file_cut_short_fails_as_a_bad_file_and_leaves_no_decoder_running(string what, double keep)
    {
        var whole = File.ReadAllBytes(MakeVideo("whole.mp4", withSound: false, headerFirst: true));
        var path = _folder.File("cut.mp4");
        // A value above 1 is a number of bytes, otherwise a share of the file: 2500 keeps the
        // first 2,500 bytes, 0.5 the first half. The whole video must be at least 2,500 bytes
        // long, or the range throws.
        File.WriteAllBytes(path, whole[..(int)(keep > 1 ? keep : whole.Length * keep)]);
        bool? fileIsBad = null;
        _player.Failed += (_, bad) => fileIsBad = bad;
        _player.Url = path;
        _player.Play();
        Assert.True(RunUntil(() => fileIsBad != null), what + ": never reported");
        Assert.True(fileIsBad);
        Assert.False(_picture.Enabled);
        // Waited for, since the process may take a moment to end after the failure is reported.
        Assert.True(RunUntil(() => Decoders().Count == 0), what + ": a decoder is still running");
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_decoder_that_gives_no_first_frame_in_time_is_ended_and_the_file_reported_bad()
    {
        // A stand-in ffmpeg that never writes a frame, beside the real ffprobe.
        using var bin = new TempFolder();
        File.CreateSymbolicLink(bin.File("ffprobe"), "/usr/bin/ffprobe");
        // With exec, sleep takes the place of the shell. The child is then listed as "sleep", and
        // ending it leaves no second process behind.
        File.WriteAllText(bin.File("ffmpeg"), "#!/bin/sh\nexec sleep 300\n");
        File.SetUnixFileMode(bin.File("ffmpeg"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _host.Scene.Services.Set<IVideoDecoder>(new FfmpegVideoDecoder(bin.Path) { FirstFrameLimit = TimeSpan.FromSeconds(1) });
        string? error = null;
        // A report that does not blame the file yields another text, so the comparison below
        // checks the flag as well as the message.
        _player.Failed += (p, bad) => error = bad ? p.Error : "not the file's fault";
        // MakeVideo starts ffmpeg by name from the search path, so the one in bin does not get in
        // its way.
        _player.Url = MakeVideo("silent.mp4", withSound: false);
        _player.Play();
        Assert.True(RunUntil(() => ProcessTable.Children(Environment.ProcessId, "sleep").Count > 0));
        Assert.True(RunUntil(() => error != null));
        Assert.Equal("no frame within 1 s", error);
        Assert.True(RunUntil(() => ProcessTable.Children(Environment.ProcessId, "sleep").Count == 0));
    }

    [Fact]
    public void Stopping_the_player_ends_its_decoder()
    {
        // Twenty seconds of video keep the decoder busy long after the first frame, so it is Stop
        // that ends it and not the end of the file.
        _player.Url = MakeVideo("silent.mp4", withSound: false, seconds: 20);
        _player.Play();
        var decoders = new List<int>();
        // Keeps the ids of the decoders seen while playing, so the check after Stop follows those
        // very processes.
        Assert.True(RunUntil(() => _player.FramesShown >= 1 && (decoders = Decoders()).Count > 0));
        _player.Stop();
        Assert.True(RunUntil(() => !decoders.Any(ProcessTable.IsRunning)), "stopping the player left its decoder");
        Assert.Equal(0, ChildProcesses.Count);
    }

    [Theory]
    [InlineData("player disabled")]
    [InlineData("player's object hidden")]
    [InlineData("picture hidden")]
    public void Disabling_or_hiding_the_player_ends_its_decoder_at_once(string how)
    {
        _player.Url = MakeVideo("silent.mp4", withSound: false, seconds: 20);
        _player.Play();
        var decoders = new List<int>();
        Assert.True(RunUntil(() => _player.FramesShown >= 1 && (decoders = Decoders()).Count > 0));
        // Several waiting frames put the decoder in the harder state to end, where it may be held
        // up writing.
        Assert.True(RunUntil(() => _player.QueuedFrames >= 4)); // the decoder runs ahead, then waits on the full queue
        switch (how)
        {
            case "player disabled": _player.Enabled = false; break;
            case "player's object hidden": _player.SceneObject.SetActive(false); break;
            default: _picture.SceneObject.Parent!.SetActive(false); break;
        }
        Assert.True(RunUntil(() => !decoders.Any(ProcessTable.IsRunning)), how + " left its decoder running");
        Assert.Equal(0, ChildProcesses.Count);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_probe_is_a_child_of_ours_and_counts_in_the_time_limit_before_the_first_frame()
    {
        // A stand-in ffprobe that never answers, beside the real ffmpeg.
        using var bin = new TempFolder();
        File.CreateSymbolicLink(bin.File("ffmpeg"), "/usr/bin/ffmpeg");
        File.WriteAllText(bin.File("ffprobe"), "#!/bin/sh\nexec sleep 300\n");
        File.SetUnixFileMode(bin.File("ffprobe"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // One second has to cover the probe too: ffprobe hangs here, so the real ffmpeg never gets
        // as far as a frame, and the message is the same as for a silent decoder.
        _host.Scene.Services.Set<IVideoDecoder>(new FfmpegVideoDecoder(bin.Path) { FirstFrameLimit = TimeSpan.FromSeconds(1) });
        string? error = null;
        _player.Failed += (p, _) => error = p.Error;
        _player.Url = MakeVideo("silent.mp4", withSound: false);
        _player.Play();
        Assert.True(RunUntil(() => ProcessTable.Children(Environment.ProcessId, "sleep").Count > 0));
        Assert.True(ChildProcesses.Count > 0); // tracked: it ends with the game
        Assert.True(RunUntil(() => error != null));
        Assert.Equal("no frame within 1 s", error);
        Assert.True(RunUntil(() => ProcessTable.Children(Environment.ProcessId, "sleep").Count == 0));
    }

    [Fact]
    public void A_sound_track_longer_than_the_picture_is_read_only_as_long_as_the_picture()
    {
        // One second of picture with ten minutes of silence.
        var path = _folder.File("long-sound.mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // The -t 600 stands before the second input and so limits the silence, which is otherwise
        // endless. Without -shortest the file keeps all ten minutes; the low sample rate and bit
        // rate keep it small.
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=32x18:r=10:d=1",
            "-f", "lavfi", "-t", "600", "-i", "anullsrc=r=8000:cl=mono", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-b:a", "8k", path })
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, errors);
        }
        _player.Url = path;
        _player.Play();
        Assert.True(RunUntil(() => _player.FramesShown >= 1));
        var clip = _player.GetBehaviour<AudioSource>()!.Clip;
        Assert.NotNull(clip);
        // About the picture's one second, where reading the whole track would give 600.
        Assert.InRange(clip.LengthSeconds, 0.5, 1.5);
    }

    [Fact]
    public void Without_ffmpeg_the_player_warns_once_and_shows_nothing()
    {
        using var log = new LogRecorder();
        using var empty = new TempFolder();
        // Searches only an empty folder, so it finds no ffmpeg even on a machine that has one.
        var decoder = new FfmpegVideoDecoder(empty.Path);
        Assert.False(decoder.IsAvailable);
        _host.Scene.Services.Set<IVideoDecoder>(decoder);
        var failures = new List<bool>();
        _player.Failed += (_, bad) => failures.Add(bad);
        // No such file is made, yet the reports must not blame it: the missing ffmpeg is the
        // cause.
        _player.Url = _folder.File("any.mp4");
        for (var i = 0; i < 2; i++)
        {
            _player.Play();
            _host.RunFrames(2);
        }
        // Each Play reports its own failure, with the flag false, while the log gets one warning
        // for both.
        Assert.Equal([false, false], failures);
        Assert.Single(log.Warnings("ffmpeg is not installed"));
        Assert.False(_picture.Enabled);
    }
}
