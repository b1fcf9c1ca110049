/*
 * Synthesises the game's sound clips in code and yields them as WAV files. Generate walks through
 * the clips in turn; each builder fills a float buffer by layering Synth tones and filtered noise,
 * then scales it to a peak level, and WavFile.Encode turns it into bytes. One-shot clips finish in
 * Effect, which also fades both ends. The looped clips built here skip those fades and instead
 * wrap their writes round the buffer end, filter with ProcessLoop and fit whole modulation cycles
 * into the length. Layers may sum past 1 along the way, because the final scaling sets the level.
 */
namespace Sizzlebun.AssetGen.Audio;

/// <summary>Every sound of the game, synthesised. Effects are short and soft; loops wrap seamlessly.</summary>
public static class SoundBank
{
    /// <summary>Clip names that the game plays looped; their ends must meet without a click.</summary>
    public static readonly string[] Loops = ["sizzling", "menu_bg", "game_bg", "end_game_bg", "blender"];

    /// <summary>
    /// These names and those in Loops are repeated by hand in Generate, so a new clip needs an
    /// entry in one of the lists as well as a yield there.
    /// </summary>
    public static readonly string[] Effects = ["button_click", "item_place", "eating", "salt", "water", "sparkle", "bell", "burning_fire", "toaster"];

    /// <summary>
    /// Runs lazily: a clip is synthesised only when the caller's enumeration reaches it, and
    /// enumerating again synthesises it all again.
    /// </summary>
    public static IEnumerable<AssetFile> Generate()
    {
        AssetFile Wav(string name, float[] samples) => new($"sounds/{name}.wav", WavFile.Encode(samples));

        yield return Wav("button_click", ButtonClick());
        yield return Wav("item_place", ItemPlace());
        yield return Wav("eating", Eating());
        yield return Wav("sizzling", Sizzling());
        // Each tune runs verse, middle part and a changed verse (and a short tag), about 45 to 50 s,
        // so a child does not hear the same bars four times a minute.
        yield return Wav("menu_bg", Synth.Normalize(new Song("menu_bg", 120,
            ["C", "Am", "F", "G", "C", "Am", "F/G", "C", "F", "G", "Em", "Am", "Dm", "G", "C", "G", "C", "Am", "F", "G", "C", "Am", "F/G", "C"],
            "E5:1 G5:1 C6:1.5 G5:0.5 A5:1 G5:0.5 E5:0.5 C5:2 F5:1 A5:1 C6:1 A5:1 G5:1.5 F5:0.5 E5:1 D5:1 " +
            "E5:1 G5:1 C6:1 E6:1 D6:1 C6:0.5 A5:0.5 E5:2 F5:1 A5:1 G5:1 B5:1 C6:3 r:1 " +
            "A5:0.5 C6:0.5 F6:1 E6:0.5 D6:0.5 C6:1 B5:1 D6:1 G5:2 G5:0.5 B5:0.5 E6:1 D6:0.5 B5:0.5 G5:1 A5:1.5 C6:0.5 E6:2 " +
            "F6:1 E6:0.5 D6:0.5 A5:1 F5:1 G5:0.5 A5:0.5 B5:0.5 D6:0.5 G6:2 E6:1 D6:0.5 C6:0.5 G5:1 E5:1 D5:1 G5:1 B5:1 r:1 " +
            "E5:1 G5:1 C6:1.5 G5:0.5 A5:1 G5:0.5 E5:0.5 C5:2 F5:1 A5:1 C6:1 A5:1 G5:1.5 F5:0.5 E5:1 D5:1 " +
            "G5:1 C6:1 E6:1 G6:1 E6:1.5 D6:0.5 C6:1 A5:1 F5:0.5 A5:0.5 C6:0.5 A5:0.5 B5:1 D6:1 C6:2 G5:1 r:1",
            Song.Lead.Marimba, 11).Render(), -7));
        // The melody fills 112 beats against 28 chord entries, four beats to each, which at 132 a
        // minute lasts about 51 s. Adding a bar of melody therefore means adding a chord too.
        yield return Wav("game_bg", Synth.Normalize(new Song("game_bg", 132,
            ["G", "Em", "C", "D", "G", "C", "D", "G", "C", "D", "Bm", "Em", "C", "D", "G", "D", "G", "Em", "C", "D", "G", "C", "D", "G", "C", "D", "G", "G"],
            "D5:0.5 G5:0.5 B5:0.5 G5:0.5 D6:1 B5:1 E5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 E5:1 " +
            "C5:0.5 E5:0.5 G5:0.5 C6:0.5 B5:1 G5:1 A5:1 F#5:0.5 A5:0.5 D6:2 " +
            "B5:0.5 A5:0.5 G5:0.5 B5:0.5 D6:1 G6:1 E6:1 D6:0.5 C6:0.5 G5:1 E5:1 " +
            "F#5:0.5 G5:0.5 A5:0.5 B5:0.5 C6:1 A5:1 G5:2 r:2 " +
            "E6:1 C6:0.5 E6:0.5 G6:1 E6:1 F#6:1 D6:1 A5:2 B5:0.5 D6:0.5 F#6:1 D6:0.5 B5:0.5 F#5:1 G5:1 B5:1 E6:2 " +
            "C6:0.5 D6:0.5 E6:0.5 G6:0.5 E6:1 C6:1 D6:1 A5:0.5 F#5:0.5 A5:1 D6:1 B5:1 G5:0.5 B5:0.5 D6:1 G6:1 F#6:1 E6:0.5 D6:0.5 A5:1 r:1 " +
            "D5:0.5 G5:0.5 B5:0.5 G5:0.5 D6:1 B5:1 E5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 E5:1 " +
            "C5:0.5 E5:0.5 G5:0.5 C6:0.5 B5:1 G5:1 A5:1 F#5:0.5 A5:0.5 D6:2 " +
            "B5:0.5 A5:0.5 G5:0.5 B5:0.5 D6:1 G6:1 E6:1 D6:0.5 C6:0.5 G5:1 E5:1 " +
            "F#5:0.5 A5:0.5 D6:0.5 C6:0.5 B5:1 A5:1 G5:1 D5:1 G5:1 r:1 " +
            "E5:1 G5:1 C6:2 D6:1 C6:0.5 B5:0.5 A5:2 B5:1 D6:1 G6:2 G5:2 r:2",
            Song.Lead.Flute, 23).Render(), -7));
        // Here 96 beats of melody sit over 24 chords, about 46 s at 126 a minute.
        yield return Wav("end_game_bg", Synth.Normalize(new Song("end_game_bg", 126,
            ["F", "Bb", "C", "F", "Dm", "Bb", "C", "F", "Bb", "C", "Am", "Dm", "Gm", "C", "F", "C", "F", "Bb", "C", "F", "Dm", "Bb", "C", "F"],
            "C6:1 A5:0.5 C6:0.5 F6:2 D6:1 F6:0.5 D6:0.5 Bb5:2 C6:0.5 D6:0.5 E6:0.5 G6:0.5 E6:1 C6:1 F6:1.5 E6:0.5 C6:2 " +
            "D6:1 F6:1 A6:1 F6:1 G6:1 F6:0.5 D6:0.5 Bb5:2 C6:0.5 E6:0.5 G6:0.5 E6:0.5 G6:1 Bb6:1 A6:2 F6:1 r:1 " +
            "D6:1 F6:1 Bb6:2 G6:0.5 F6:0.5 E6:0.5 D6:0.5 C6:2 E6:1 A6:1 G6:0.5 E6:0.5 C6:1 D6:1.5 E6:0.5 F6:2 " +
            "Bb5:0.5 D6:0.5 G6:1 F6:0.5 D6:0.5 Bb5:1 C6:1 E6:1 G6:2 A6:1 G6:0.5 F6:0.5 C6:1 A5:1 G5:1 Bb5:1 C6:1 r:1 " +
            "C6:1 A5:0.5 C6:0.5 F6:2 D6:1 F6:0.5 D6:0.5 Bb5:2 C6:0.5 D6:0.5 E6:0.5 G6:0.5 E6:1 C6:1 F6:1.5 E6:0.5 C6:2 " +
            "D6:1 F6:1 A6:1 F6:1 G6:1 F6:0.5 D6:0.5 Bb5:2 C6:0.5 D6:0.5 E6:0.5 C6:0.5 G6:1 E6:1 F6:2 C6:1 r:1",
            Song.Lead.Glockenspiel, 37).Render(), -7));
        yield return Wav("salt", Salt());
        yield return Wav("water", Water());
        yield return Wav("sparkle", Sparkle());
        yield return Wav("bell", Bell());
        yield return Wav("burning_fire", BurningFire());
        yield return Wav("toaster", Toaster());
        yield return Wav("blender", Blender());
    }

    /// <summary>
    /// Fades first and scales second, so the peak is measured on what is left after the fades and
    /// lands exactly on peakDb; the default -4 gives about 0.63 of full scale. Both steps change
    /// buf in place. Not for loops, where the fades would leave a gap at the seam.
    /// </summary>
    private static float[] Effect(float[] buf, double peakDb = -4) => Synth.Normalize(Synth.Edges(buf), peakDb);

    private static float[] ButtonClick()
    {
        var buf = Synth.Buffer(0.12);
        // The pitch falls from 1500 Hz towards 700 Hz with a 12 ms time constant, so it is near
        // 994 Hz after 12 ms. That quick drop is what makes a tone sound like a pop.
        Synth.Sweep(buf, 0, 1500, 700, 0.012, 0.12, 0.8, 0.025);
        Synth.Sweep(buf, 0, 2600, 2200, 0.01, 0.04, 0.25, 0.006);
        return Effect(buf, -5);
    }

    private static float[] ItemPlace()
    {
        var buf = Synth.Buffer(0.28);
        var rng = Rng.For("item_place");
        Synth.Sweep(buf, 0, 620, 190, 0.03, 0.28, 0.8, 0.06);
        // A low thump under the main plop gives the item weight; the 4 ms noise tick after it
        // marks the moment of contact.
        Synth.Sweep(buf, 0, 140, 80, 0.02, 0.12, 0.5, 0.03);
        Synth.NoiseBurst(buf, 0, 0.02, 0.15, 0.004, Biquad.LowPass(2500), rng);
        return Effect(buf, -5);
    }

    private static float[] Eating()
    {
        var buf = Synth.Buffer(0.55);
        var rng = Rng.For("eating");
        // A soft chomp, then a few crunchy crackles.
        Synth.Sweep(buf, 0, 220, 90, 0.03, 0.14, 0.3, 0.04);
        // Four bites, each quieter than the last: the factor 1 - at * 1.3 falls from 1 at the
        // first to about 0.53 at 0.36 s.
        foreach (double at in new[] { 0.0, 0.12, 0.25, 0.36 })
        {
            int start = Synth.At(at);
            for (int k = 0; k < 16; k++)
            {
                // Scatters the grains over 70 ms from the bite. The last can start at about 0.43 s
                // and lasts 25 ms, so it ends inside the 0.55 s buffer.
                int offset = start + Synth.At(rng.Range(0, 0.07f));
                Synth.NoiseBurst(buf, offset, 0.025, rng.Range(0.8f, 1.8f) * (1 - at * 1.3), 0.006,
                    Biquad.BandPass(rng.Range(1500, 3200), 1.0), rng);
            }
        }
        // The echo must come before Effect: its tail is cut off at the buffer's end, and the
        // closing fade hides the cut.
        Synth.Room(buf, wrap: false, mix: 0.1);
        return Effect(buf, -4);
    }

    private static float[] Sizzling()
    {
        var buf = Synth.Buffer(4.0);
        var rng = Rng.For("sizzling");
        var hiss = Synth.Noise(buf.Length, rng);
        // Raw white noise has no link between neighbouring samples, so its ends already meet. A
        // filter carries memory from sample to sample, which is why loops go through ProcessLoop
        // and one-shots through Process.
        Biquad.HighPass(2800).ProcessLoop(hiss);
        Biquad.LowPass(9000).ProcessLoop(hiss);
        // Slow breathing of the hiss, a whole number of cycles per loop.
        for (int i = 0; i < buf.Length; i++)
            buf[i] = hiss[i] * (0.55f + 0.15f * MathF.Sin(2 * MathF.PI * 3 * i / buf.Length) + 0.08f * MathF.Sin(2 * MathF.PI * 7 * i / buf.Length));
        // Fat pops.
        for (int k = 0; k < 110; k++)
        {
            // A pop may start anywhere, even near the end, because wrap carries its tail to the
            // front: one starting at sample 176000 of 176400 lasts 882 samples and finishes at
            // index 481.
            int at = rng.Next(buf.Length);
            Synth.NoiseBurst(buf, at, 0.02, rng.Range(0.5f, 1.6f), rng.Range(0.002f, 0.006f), Biquad.BandPass(rng.Range(2500, 6000), 1.5), rng, wrap: true);
        }
        // Normalize alone, without the fades of Effect, which would make the hiss drop out at each
        // repeat.
        return Synth.Normalize(buf, -9);
    }

    private static float[] Salt()
    {
        var buf = Synth.Buffer(0.9);
        var rng = Rng.For("salt");
        for (int k = 0; k < 160; k++)
        {
            double t = rng.NextDouble() * 0.75;
            // Grains swell and die away like a shake of the hand: the level is 0 at t = 0, full at
            // 0.375 s and near 0 again at 0.75 s. The divisor must match the range of t above.
            double swell = Math.Sin(Math.PI * t / 0.75);
            Synth.NoiseBurst(buf, Synth.At(t), 0.006, swell * rng.Range(0.3f, 1f), 0.0015, Biquad.HighPass(rng.Range(5000, 8000)), rng);
        }
        return Effect(buf, -8);
    }

    private static float[] Water()
    {
        var buf = Synth.Buffer(1.2);
        var rng = Rng.For("water");
        var bed = Synth.Noise(buf.Length, rng);
        Biquad.LowPass(900).Process(bed);
        // This loop assigns rather than adds, so it has to run before the bubbles are layered in.
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            // Rises over the first 0.15 s and falls over the last 0.4 s; at t = 1.0 the gain is
            // 0.35 * 0.5 = 0.175. The 1.2 repeats the buffer length, so change both together.
            buf[i] = bed[i] * (float)(0.35 * Math.Min(1, t / 0.15) * Math.Min(1, (1.2 - t) / 0.4));
        }
        // Bubbles: quick upward chirps.
        for (int k = 0; k < 26; k++)
        {
            double t = rng.NextDouble() * 0.95;
            double f = rng.Range(380, 1100);
            Synth.Sweep(buf, Synth.At(t), f, f * 2.2, -0.03, 0.06, rng.Range(0.15f, 0.35f), 0.02);
        }
        return Effect(buf, -6);
    }

    private static float[] Sparkle()
    {
        var buf = Synth.Buffer(1.0);
        var rng = Rng.For("sparkle");
        // MIDI note numbers of a rising major pentatonic scale, from about 1047 Hz to 2093 Hz, an
        // octave higher.
        int[] notes = [84, 86, 88, 91, 93, 96];
        // Notes start 60 ms apart and each is shortened by its own delay, so they all end together
        // at 1.0 s, the end of the buffer.
        for (int k = 0; k < notes.Length; k++)
            Synth.Strike(buf, Synth.At(k * 0.06), Synth.MidiToHz(notes[k]), 1.0 - k * 0.06, 0.35,
                [(1, 1, 0.25), (2.76, 0.25, 0.08)], attack: 0.002);
        for (int k = 0; k < 20; k++)
            Synth.NoiseBurst(buf, Synth.At(rng.NextDouble() * 0.7), 0.01, 0.08, 0.003, Biquad.HighPass(9000), rng);
        Synth.Room(buf, wrap: false, mix: 0.25);
        return Effect(buf, -6);
    }

    private static float[] Bell()
    {
        var buf = Synth.Buffer(1.5);
        // The ratios above 2 are not whole numbers, which gives the metallic colour, and higher
        // partials decay sooner, so the strike is bright and the tail mellow. The lowest is still
        // at about 19% after 1.5 s, hence the long 0.2 s release.
        Synth.Strike(buf, 0, 880, 1.5, 0.6, [(1, 1, 0.9), (2, 0.5, 0.6), (2.76, 0.3, 0.4), (5.4, 0.15, 0.2), (8.93, 0.06, 0.1)], attack: 0.002, release: 0.2);
        return Effect(buf, -6);
    }

    private static float[] BurningFire()
    {
        var buf = Synth.Buffer(1.4);
        var rng = Rng.For("burning_fire");
        var roar = Synth.Noise(buf.Length, rng);
        Biquad.LowPass(700).Process(roar);
        // A second low-pass on top of the first makes the cut steeper and leaves a deep rumble.
        Biquad.LowPass(900).Process(roar);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            // Flares up over 0.35 s, then decays. Math.Max holds the exponential at 1 during the
            // rise; at 0.85 s the gain is 1.6 / e, about 0.59.
            buf[i] = roar[i] * (float)(1.6 * Math.Min(1, t / 0.35) * Math.Exp(-Math.Max(0, t - 0.35) / 0.5));
        }
        for (int k = 0; k < 30; k++)
        {
            double t = rng.NextDouble() * 1.1;
            Synth.NoiseBurst(buf, Synth.At(t), 0.02, rng.Range(0.1f, 0.35f), 0.004, Biquad.BandPass(rng.Range(1500, 3500), 1.5), rng);
        }
        return Effect(buf, -5);
    }

    private static float[] Toaster()
    {
        var buf = Synth.Buffer(0.5);
        var rng = Rng.For("toaster");
        // The lever's click with a little metallic ring, then the spring's "chunk".
        Synth.NoiseBurst(buf, 0, 0.012, 0.5, 0.003, Biquad.BandPass(3200, 1.2), rng);
        Synth.Strike(buf, 0, 2350, 0.3, 0.12, [(1, 1, 0.06), (1.58, 0.6, 0.045), (2.17, 0.4, 0.03)], attack: 0.001);
        // The sweep and the noise below share this start, 3969 samples in, so they are heard as
        // one knock.
        int chunk = Synth.At(0.09);
        Synth.Sweep(buf, chunk, 220, 120, 0.02, 0.15, 0.6, 0.03);
        Synth.NoiseBurst(buf, chunk, 0.03, 0.3, 0.008, Biquad.BandPass(1000, 1), rng);
        return Effect(buf, -5);
    }

    private static float[] Blender()
    {
        var buf = Synth.Buffer(3.0);
        var rng = Rng.For("blender");
        double seconds = buf.Length / (double)Synth.Rate;
        // An electric motor: a 160 Hz hum whose upper harmonics make the whine, its speed dipping
        // each time the blades bite into the fruit (six bites a loop) and winding up again. Every
        // modulation runs a whole number of cycles per loop and the speed averages 160 Hz, so
        // the phase comes back to where it started and the loop has no seam.
        const double f0 = 160;
        // The phase is summed sample by sample because the speed varies. Over the loop it covers
        // 160 * 3 = 480 whole cycles; a new f0 or length must keep that product whole, as 160.5 Hz
        // would end half a cycle off.
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            // Runs from 0 up to 1 six times a loop, once each 0.5 s, so the loop point falls
            // exactly on a bite.
            double beat = (t * 6 / seconds) % 1.0;
            double load = Math.Sin(2 * Math.PI * 6 * t / seconds);
            double f = f0 * (1 + 0.07 * load);
            phase += 2 * Math.PI * f / Synth.Rate;
            double hum = 0, whine = 0;
            for (int h = 1; h <= 4; h++)
                hum += Math.Sin(h * phase + h * 0.5) / h;
            // Harmonics 8 to 15 lie around 1280 to 2400 Hz, with the 11th, near 1760 Hz, standing
            // out as the motor's note. Whole multiples of phase keep them seamless too.
            for (int h = 8; h <= 15; h++)
                whine += Math.Sin(h * phase + h * 1.3) * (h == 11 ? 0.9 : 0.35);
            // The bite: louder and grittier right after each chop, easing off before the next.
            double bite = 0.65 + 0.35 * Math.Exp(-beat * 5);
            buf[i] = (float)((0.32 * hum + 0.12 * whine) * bite);
        }
        var grind = Synth.Noise(buf.Length, rng);
        Biquad.BandPass(2200, 0.9).ProcessLoop(grind);
        for (int i = 0; i < buf.Length; i++)
        {
            // The same six-beat ramp as in the motor loop, so the grinding noise peaks with each
            // bite: its gain starts at 0.57 and sinks towards 0.12.
            double beat = (i * 6.0 / buf.Length) % 1.0;
            buf[i] += grind[i] * (float)(0.12 + 0.45 * Math.Exp(-beat * 7));
        }
        // Chunks of fruit knocking against the jug.
        for (int k = 0; k < 24; k++)
            Synth.NoiseBurst(buf, rng.Next(buf.Length), 0.03, rng.Range(0.3f, 0.8f), 0.008, Biquad.BandPass(rng.Range(500, 1100), 1.2), rng, wrap: true);
        // Filters the finished mix, so all the layers must be in by now, and scaling must wait,
        // since filtering changes the peak.
        Biquad.LowPass(6000).ProcessLoop(buf);
        Biquad.HighPass(60).ProcessLoop(buf);
        return Synth.Normalize(buf, -10);
    }
}
