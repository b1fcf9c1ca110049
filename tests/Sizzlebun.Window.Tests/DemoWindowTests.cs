namespace Sizzlebun.Window.Tests;

/// <summary>
/// The real program in a real window on the test display: each test starts the demo scene,
/// drives it with xdotool and looks at xwd screenshots. Layout numbers mirror the demo scene
/// (virtual pixels, 720 high, origin at the centre).
/// </summary>
public class DemoWindowTests
{
    private static readonly (byte, byte, byte) Background = (20, 30, 60);
    private static readonly (byte, byte, byte) IndicatorOff = (220, 30, 30);
    private static readonly (byte, byte, byte) IndicatorOn = (30, 200, 60);
    private static readonly (byte, byte, byte) ButtonNormal = (240, 140, 30);
    private static readonly (byte, byte, byte) ButtonHover = (255, 190, 60);
    private static readonly (byte, byte, byte) ButtonPressed = (160, 80, 10);

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static bool IsMover((byte R, byte G, byte B) c) => c.R > 200 && c.G > 180 && c.B < 100;

    [Theory]
    [InlineData(960, 540)]
    [InlineData(640, 480)]
    public void The_window_opens_at_the_requested_size_with_the_ui_scaled_to_its_height(int width, int height)
    {
        using var demo = new DemoProcess(width, height);
        var shot = demo.Screenshot();
        DemoProcess.SaveForInspection(shot, $"demo-{width}x{height}");

        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.Contains($"first frame drawn", demo.Log);
        Assert.True(Near(shot[3, 3], Background), $"background is {shot[3, 3]}");
        // The indicator is 200 virtual pixels wide around (250, 0): its centre and its inner edges.
        var (cx, cy) = demo.ToWindow(250, 0);
        Assert.True(Near(shot[cx, cy], IndicatorOff), $"indicator centre is {shot[cx, cy]}");
        var (left, _) = demo.ToWindow(250 - 95, 0);
        var (outside, _) = demo.ToWindow(250 - 105, 0);
        Assert.True(Near(shot[left, cy], IndicatorOff));
        Assert.True(Near(shot[outside, cy], Background));
        // The mesh quad spans world x −1.3..−0.9, y 0.2..0.6 (a world unit is 360 virtual pixels);
        // its picture's bottom row (row 0) must show at the bottom: blue below magenta.
        var (qx, qLow) = demo.ToWindow(-1.2f * 360, 0.3f * 360);
        var (_, qHigh) = demo.ToWindow(-1.2f * 360, 0.5f * 360);
        Assert.True(Near(shot[qx, qLow], (0, 0, 255)), $"lower left of the quad is {shot[qx, qLow]}");
        Assert.True(Near(shot[qx, qHigh], (255, 0, 255)), $"upper left of the quad is {shot[qx, qHigh]}");
    }

    [Fact]
    public void After_a_resize_the_ui_keeps_its_virtual_height_and_stays_centred()
    {
        using var demo = new DemoProcess(960, 540);
        demo.Resize(600, 600); // square: the virtual width shrinks to 720, the height stays 720
        var (cx, cy) = demo.ToWindow(250, 0);
        var (outside, _) = demo.ToWindow(250 - 110, 0);
        Frame? shot = null;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (DateTime.UtcNow < until)
        {
            shot = demo.Screenshot();
            if (shot.Width == 600 && shot.Height == 600 && Near(shot[cx, cy], IndicatorOff) && Near(shot[outside, cy], Background)) break;
            Thread.Sleep(50);
        }
        DemoProcess.SaveForInspection(shot!, "demo-resized-600x600");
        Assert.Equal((600, 600), (shot!.Width, shot.Height));
        Assert.True(Near(shot[cx, cy], IndicatorOff), $"indicator centre is {shot[cx, cy]}");
        Assert.True(Near(shot[outside, cy], Background), $"left of the indicator is {shot[outside, cy]}");
    }

    [Fact]
    public void The_button_shows_hover_and_press_and_a_click_flips_the_indicator()
    {
        using var demo = new DemoProcess(960, 540);
        var (bx, by) = demo.ToWindow(-250, 0);
        var (swatchX, swatchY) = demo.ToWindow(-250 - 80, 38); // inside the button (also while it dips), clear of its caption
        var (ix, iy) = demo.ToWindow(250, 0);

        var before = demo.Screenshot();
        Assert.True(Near(before[swatchX, swatchY], ButtonNormal), $"button is {before[swatchX, swatchY]}");
        Assert.True(Near(before[ix, iy], IndicatorOff));

        demo.MoveMouse(bx, by);
        var hovered = WaitForPixel(demo, swatchX, swatchY, ButtonHover);
        demo.MouseDown();
        var pressed = WaitForPixel(demo, swatchX, swatchY, ButtonPressed);
        demo.MouseUp();
        demo.WaitForLog("demo: button clicked (1)", TimeSpan.FromSeconds(5));
        var after = WaitForPixel(demo, ix, iy, IndicatorOn);

        Assert.NotNull(hovered);
        Assert.NotNull(pressed);
        Assert.NotNull(after);
        DemoProcess.SaveForInspection(after, "demo-after-click");
        Assert.NotNull(WaitForPixel(demo, swatchX, swatchY, ButtonHover)); // back to hover after the release
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_the_release_is_no_click()
    {
        using var demo = new DemoProcess(960, 540);
        var (bx, by) = demo.ToWindow(-250, 0);
        demo.MoveMouse(bx, by);
        Thread.Sleep(100);
        demo.MouseDown();
        Thread.Sleep(120);
        demo.MoveMouse(bx, 20);
        Thread.Sleep(120);
        demo.MouseUp();
        Thread.Sleep(300);
        var (ix, iy) = demo.ToWindow(250, 0);
        Assert.True(Near(demo.Screenshot()[ix, iy], IndicatorOff));
        Assert.DoesNotContain("button clicked", demo.Log);
    }

    [Fact]
    public void The_tween_moves_the_square()
    {
        using var demo = new DemoProcess(960, 540);
        var (_, row) = demo.ToWindow(0, -250);
        var shot1 = demo.Screenshot();
        Thread.Sleep(400);
        var shot2 = demo.Screenshot();
        DemoProcess.SaveForInspection(shot1, "demo-tween-1");
        DemoProcess.SaveForInspection(shot2, "demo-tween-2");
        var first = shot1.MeanX(row, IsMover);
        var second = shot2.MeanX(row, IsMover);
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.True(Math.Abs(second!.Value - first!.Value) > 10, $"the square stayed near x = {first}");
    }

    [Fact]
    public void The_end_of_frame_read_back_equals_what_is_on_the_screen()
    {
        using var demo = new DemoProcess(960, 540);
        demo.TapKey("u"); // the demo freezes game time, so the picture stays as it was read back
        demo.WaitForLog("demo: read back 960x540", TimeSpan.FromSeconds(5));
        Thread.Sleep(200);
        var screen = demo.Screenshot();
        var readBack = Frame.FromPng(demo.CaptureFile);
        DemoProcess.SaveForInspection(readBack, "demo-read-back");

        Assert.Equal((screen.Width, screen.Height), (readBack.Width, readBack.Height));
        long differing = 0;
        for (var y = 0; y < screen.Height; y++)
            for (var x = 0; x < screen.Width; x++)
                if (!Near(screen[x, y], readBack[x, y], 2)) differing++;
        // Rows are bottom-up in our textures: a flip mistake would differ almost everywhere.
        Assert.True(differing < screen.Width * screen.Height / 1000, $"{differing} pixels differ");
        Assert.True(Near(readBack[3, 3], Background));
    }

    [Fact]
    public void Escape_reaches_the_program_and_it_quits()
    {
        using var demo = new DemoProcess(960, 540);
        demo.TapKey("Escape");
        Assert.True(demo.WaitForExit(TimeSpan.FromSeconds(10)), "the program did not quit on Escape");
        Assert.Equal(0, demo.ExitCode);
        Assert.Contains("demo: Escape pressed", demo.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_beeps_through_the_audio_device_and_a_global_pause_holds_the_sound_back(bool paused)
    {
        using var demo = new DemoProcess(960, 540, recordAudio: true);
        if (paused)
        {
            demo.TapKey("space");
            demo.WaitForLog("demo: audio paused", TimeSpan.FromSeconds(5));
        }
        var (bx, by) = demo.ToWindow(-250, 0);
        demo.Click(bx, by);
        demo.WaitForLog("demo: button clicked (1)", TimeSpan.FromSeconds(5));
        if (paused)
        {
            Thread.Sleep(700);
            demo.TapKey("space");
            demo.WaitForLog("demo: audio resumed", TimeSpan.FromSeconds(5));
        }
        Thread.Sleep(500);
        demo.TapKey("Escape"); // the wave writer completes its file when the program closes
        Assert.True(demo.WaitForExit(TimeSpan.FromSeconds(10)));

        // Recording begins with the click's sound on the device; held back, it sounds only at the resume.
        var onset = RecordedMix.Read(demo.AudioFile).FirstSoundAt();
        Assert.NotNull(onset);
        if (paused) Assert.True(onset >= 0.5, $"the beep sounded {onset} s after the click, during the pause");
        else Assert.True(onset < 0.2, $"the beep sounded {onset} s after the click");
    }

    /// <summary>Screenshots until a pixel shows the colour (a few frames at most); null if it never does.</summary>
    private static Frame? WaitForPixel(DemoProcess demo, int x, int y, (byte, byte, byte) colour)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(3);
        while (DateTime.UtcNow < until)
        {
            var shot = demo.Screenshot();
            if (Near(shot[x, y], colour)) return shot;
            Thread.Sleep(30);
        }
        return null;
    }
}
