/*
 * Feeds a headless host several input reports between frames and checks how they are spread over
 * the frames that follow. Frames runs the host and writes down one mark a frame for button 0, so a
 * test compares a whole history as one string. Reports keep their order, and those that cannot fit
 * in one frame wait for later ones.
 */
using System.Numerics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Input;

namespace Sizzlebun.Engine.Tests.Input;

/// <summary>The frame's snapshot: one change of a button a frame, and every press keeps its release.</summary>
public class InputStateTests
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Input;

    // What button 0 did in each frame: "D" down, "U" up, "H" held, "-" nothing.
    private string Frames(int count)
    {
        var seen = new List<string>();
        for (var i = 0; i < count; i++)
        {
            _host.RunFrame();
            // The double case comes first: a press and release seen in one frame would otherwise
            // pass as a plain "D".
            seen.Add(Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0) ? "DU"
                : Input.GetMouseButtonDown(0) ? "D"
                : Input.GetMouseButtonUp(0) ? "U"
                : Input.GetMouseButton(0) ? "H" : "-");
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// Each click takes two frames, so 5 clicks fill 10 of the 12 and the last two show the button
    /// at rest.
    /// </summary>
    [Theory]
    [InlineData(1, "D U - - - - - - - - - -")]
    [InlineData(2, "D U D U - - - - - - - -")]
    [InlineData(3, "D U D U D U - - - - - -")]
    [InlineData(5, "D U D U D U D U D U - -")]
    public void Clicks_that_land_in_one_frame_each_get_their_press_and_release_and_leave_the_button_up(int clicks, string expected)
    {
        for (var i = 0; i < clicks; i++)
        {
            Input.PressButton(0);
            Input.ReleaseButton(0);
        }
        Assert.Equal(expected, Frames(12));
    }

    [Fact]
    public void Keys_tapped_twice_in_one_frame_each_get_their_release()
    {
        Input.PressKey(Key.U);
        Input.ReleaseKey(Key.U);
        Input.PressKey(Key.U);
        Input.ReleaseKey(Key.U);
        var downs = 0;
        // Two taps make four changes; six frames leave room for a stray third press to show.
        for (var i = 0; i < 6; i++)
        {
            _host.RunFrame();
            if (Input.GetKeyDown(Key.U)) downs++;
        }
        Assert.Equal(2, downs);
        Assert.False(Input.GetKey(Key.U));
    }

    [Fact]
    public void The_touch_driven_button_ending_in_the_frame_the_mouse_presses_changes_once_a_frame()
    {
        Input.ReportTouch(1, new Vector2(100, 100), TouchPhase.Began);
        Assert.Equal("D H", Frames(2));
        // This ends the press although the finger stays down, and the finger must not press again
        // by itself.
        Input.ReleaseButton(0); // the mouse lets go of button 0 while the finger is down
        Assert.Equal("U", Frames(1));

        Input.MovePointer(new Vector2(300, 300));
        Input.PressButton(0);
        Input.ReportTouch(1, new Vector2(100, 100), TouchPhase.Ended);
        // The finger's end releases the button that the mouse has just pressed, one frame later.
        // The mouse's own release below then finds nothing to let go of.
        Assert.Equal("D U -", Frames(3));
        Input.ReleaseButton(0);
        Assert.Equal("- -", Frames(2));

        Input.PressButton(0); // the next press is new
        Assert.Equal("D H", Frames(2));
    }

    [Fact]
    public void The_touch_driven_press_after_a_mouse_release_in_its_frame_waits_a_frame_and_keeps_its_release()
    {
        Input.PressButton(0);
        Assert.Equal("D", Frames(1));
        Input.ReleaseButton(0);
        Input.ReportTouch(1, new Vector2(100, 100), TouchPhase.Began);
        // The mouse's release takes the first frame, so the finger's press moves to the second and
        // is held from the third.
        Assert.Equal("U D H", Frames(3));
        Input.ReportTouch(1, new Vector2(100, 100), TouchPhase.Ended);
        Assert.Equal("U -", Frames(2));
    }
}
