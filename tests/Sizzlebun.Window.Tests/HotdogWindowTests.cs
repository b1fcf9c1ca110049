namespace Sizzlebun.Window.Tests;

/// <summary>
/// One whole play-through in the real window, as a new player by mouse only: Play, a plate, a
/// bun and a sausage, the grill (7 s), three meat pieces dragged on and one deleted, the second
/// screen with the same hotdog and a topping of every kind, then the final screen: a drink and a
/// sauce, the switch to the eating canvas, three bites and a fresh start. What is drawn
/// at each drop point is checked on screenshots. Positions are the layouts' virtual pixels.
/// </summary>
public class HotdogWindowTests
{
    private const float PickerY = 150;

    private static (float X, float Y) Category(int row) => (560, 250 - 125 * row);

    // A full page of seven slots starts at x −408, a row of four at −204; 136 apart.
    private static (float X, float Y) Slot(int index, int count) => (-(Math.Min(count, 7) - 1) * 68 + index * 136, PickerY);

    private static readonly (float X, float Y) NextButton = (560, -280);
    private static readonly (float X, float Y) DeleteButton = (-560, -280);

    private static (double R, double G, double B) Patch(Frame f, (int X, int Y) p) => f.Mean(p.X - 6, p.Y - 6, p.X + 7, p.Y + 7);

    /// <summary>How many pixels of the 31 × 31 box around <paramref name="p"/> differ clearly between two pictures.</summary>
    private static int Changed(Frame a, Frame b, (int X, int Y) p)
    {
        var n = 0;
        for (var y = p.Y - 15; y <= p.Y + 15; y++)
            for (var x = p.X - 15; x <= p.X + 15; x++)
            {
                var (c, d) = (a[x, y], b[x, y]);
                if (Math.Abs(c.R - d.R) > 40 || Math.Abs(c.G - d.G) > 40 || Math.Abs(c.B - d.B) > 40) n++;
            }
        return n;
    }

    private const int Drawn = 60; // of 961 pixels: a piece is there
    private const int Same = 12; // at most a few pixels of edge differ

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static bool IsGrass(Frame f)
    {
        var (r, g, b) = f.Mean(0, f.Height * 88 / 100, f.Width / 4, f.Height * 97 / 100);
        return g > r + 30 && g > b + 30;
    }

    private static void Press(GameWindow game, (float X, float Y) at) => game.Click(game.ToWindow(at.X, at.Y));

    /// <summary>Down at <paramref name="from"/>, a few moves, up at <paramref name="to"/>: a finger's drag.</summary>
    private static void Drag(GameWindow game, (float X, float Y) from, (float X, float Y) to)
    {
        game.MoveMouse(game.ToWindow(from.X, from.Y));
        Thread.Sleep(100);
        game.MouseDown();
        for (var i = 1; i <= 6; i++)
        {
            Thread.Sleep(40);
            game.MoveMouse(game.ToWindow(from.X + (to.X - from.X) * i / 6, from.Y + (to.Y - from.Y) * i / 6));
        }
        Thread.Sleep(120);
        game.MouseUp();
        game.WaitUntilStill("the piece at rest where it was dropped");
    }

    private static void Choose(GameWindow game, int category, int slot, int count)
    {
        Press(game, Category(category));
        game.WaitUntilStill("the picker open");
        Press(game, Slot(slot, count));
        game.WaitUntilStill("the item applied and the picker closed");
    }

    [Fact]
    public void A_new_player_builds_a_hotdog_over_three_screens_and_every_piece_stays_where_it_was_dropped()
    {
        using var game = new GameWindow();
        Press(game, MainMenuWindowTests.PlayButton);
        GameWindow.SaveForInspection(game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "the first decoration screen"), "hotdog-01-decoration1");

        Choose(game, 0, 1, 10); // a plate
        Choose(game, 1, 1, 4); // a bun
        var withBun = game.Screenshot();
        GameWindow.SaveForInspection(withBun, "hotdog-02-plate-and-bun");
        Choose(game, 2, 0, 4); // a sausage: off to the grill
        var grill = game.WaitForPicture(IsGrass, "the grill in the garden");
        GameWindow.SaveForInspection(grill, "hotdog-03-grill");

        Press(game, (430, -150)); // on
        var next = game.ToWindow(NextButton.X, NextButton.Y);
        var done = game.WaitForPicture(f => Distance(Patch(grill, next), Patch(f, next)) > 40, "the next button after 7 s of cooking", seconds: 20);
        GameWindow.SaveForInspection(done, "hotdog-04-cooked");
        Press(game, NextButton);
        var back = game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "back on the first decoration screen");
        GameWindow.SaveForInspection(back, "hotdog-05-sausage-on-the-bun");

        Choose(game, 3, 0, 7); // a meat
        game.WaitUntilStill("the pointing hand gone");
        var before = game.Screenshot();
        (float X, float Y)[] drops = [(-110, -10), (0, 30), (110, -40)];
        foreach (var d in drops) Drag(game, (d.X, -190), d);
        var threePieces = game.Screenshot();
        GameWindow.SaveForInspection(threePieces, "hotdog-06-three-meat-pieces");
        foreach (var d in drops)
        {
            var p = game.ToWindow(d.X, d.Y);
            Assert.True(Changed(before, threePieces, p) > Drawn, $"no piece drawn at the drop point {d}");
            var below = game.ToWindow(d.X, -190); // the press point: the piece followed the pointer away
            Assert.True(Changed(before, threePieces, below) < Same, $"something was left at the press point {below}");
        }

        Press(game, DeleteButton);
        var last = game.ToWindow(drops[2].X, drops[2].Y);
        game.WaitForPicture(f => Changed(before, f, last) < Same, "the newest piece deleted");
        var twoPieces = game.WaitUntilStill("the newest piece deleted");
        GameWindow.SaveForInspection(twoPieces, "hotdog-07-one-deleted");
        Assert.True(Changed(before, twoPieces, last) < Same, "the newest piece is still drawn after delete");

        Press(game, NextButton);
        var second = game.WaitForPicture(f => Distance(Patch(f, game.ToWindow(Category(0).X, Category(0).Y)), Patch(twoPieces, game.ToWindow(Category(0).X, Category(0).Y))) > 25,
            "the second decoration screen's category buttons");
        second = game.WaitUntilStill("the second decoration screen at rest");
        GameWindow.SaveForInspection(second, "hotdog-08-decoration2");
        foreach (var d in drops[..2])
        {
            var p = game.ToWindow(d.X, d.Y);
            Assert.True(Changed(twoPieces, second, p) < Same, $"the second screen's hotdog differs at {d}");
            Assert.True(Changed(before, second, p) > Drawn, $"the second screen lost the piece at {d}");
        }

        (int Category, int Count, (float X, float Y) Drop)[] toppings = [(0, 9, (-150, 50)), (1, 9, (150, 50)), (2, 4, (0, -60)), (3, 4, (170, -110))];
        var beforeToppings = second;
        foreach (var t in toppings)
        {
            Choose(game, t.Category, 0, t.Count);
            Drag(game, (t.Drop.X, -200), t.Drop);
        }
        var dressed = game.WaitUntilStill("the toppings' hints gone");
        GameWindow.SaveForInspection(dressed, "hotdog-09-four-toppings");
        foreach (var t in toppings)
        {
            var p = game.ToWindow(t.Drop.X, t.Drop.Y);
            Assert.True(Changed(beforeToppings, dressed, p) > Drawn, $"no topping drawn at the drop point {t.Drop}");
        }

        Press(game, NextButton);
        var final = game.WaitForPicture(f => !MainMenuWindowTests.ShowsTheCounter(f), "the final screen's table");
        GameWindow.SaveForInspection(final, "hotdog-10-final-screen");

        // The final screen: a drink and a sauce, then next: the picture becomes the eating canvas.
        Choose(game, 1, 0, 9);
        Choose(game, 0, 1, 4);
        var served = Still(game);
        GameWindow.SaveForInspection(served, "hotdog-11-sauce-and-drink");
        Assert.True(Changed(final, served, game.ToWindow(360, -40)) > Drawn, "no drink");
        Press(game, NextButton);
        var finalButton = game.ToWindow(0, -260);
        game.WaitForPicture(f => Changed(served, f, finalButton) > Drawn, "the final button");
        var eating = Still(game);
        GameWindow.SaveForInspection(eating, "hotdog-12-eating");
        // The switch cannot be seen: only the hidden controls and the final button change, apart
        // from the soft rims of the widgets that stay live above the canvas.
        (float X, float Y, float Half)[] changed = [Category(0) is var c0 ? (c0.X, c0.Y, 64) : default, Category(1) is var c1 ? (c1.X, c1.Y, 64) : default, (NextButton.X, NextButton.Y, 64), (0, -260, 84)];
        var outside = 0;
        for (var y = 0; y < eating.Height; y++)
            for (var x = 0; x < eating.Width; x++)
            {
                if (changed.Any(r => Math.Abs(game.ToWindow(r.X, r.Y).X - x) <= r.Half * 0.75f && Math.Abs(game.ToWindow(r.X, r.Y).Y - y) <= r.Half * 0.75f)) continue;
                var (a, b) = (served[x, y], eating[x, y]);
                if (Math.Abs(a.R - b.R) > 42 || Math.Abs(a.G - b.G) > 42 || Math.Abs(a.B - b.B) > 42) outside++;
            }
        Assert.True(outside < eating.Width * eating.Height / 200, $"{outside} pixels changed outside the controls at the switch");

        // Three clicks, three bites out of the hotdog: the table shows through each.
        var uneaten = eating;
        foreach (var bite in new (float X, float Y)[] { (-130, -30), (0, -30), (130, -30) })
        {
            Press(game, bite);
            var p = game.ToWindow(bite.X, bite.Y);
            var previous = uneaten;
            uneaten = game.WaitForPicture(f => Changed(previous, f, p) > Drawn, $"a bite at {bite}");
        }
        GameWindow.SaveForInspection(Still(game), "hotdog-13-three-bites");

        // Another hotdog: a fresh first screen.
        Press(game, (0, -260));
        GameWindow.SaveForInspection(game.WaitForPicture(MainMenuWindowTests.ShowsTheCounter, "a fresh first decoration screen"), "hotdog-14-fresh-start");
    }

    /// <summary>Screenshots until two in a row are the same (tweens done); the last one.</summary>
    private static Frame Still(GameWindow game)
    {
        Frame? last = null;
        return game.WaitForPicture(f =>
        {
            var same = last != null && last.Rgba.AsSpan().SequenceEqual(f.Rgba);
            last = f;
            return same;
        }, "the window at rest");
    }
}
