namespace Sizzlebun.AssetGen.Audio;

/// <summary>
/// A short looping tune: one chord per bar (or two, "F/G"), a melody written as note:beats
/// tokens, and a lead instrument. Rendered round a buffer of exactly the loop's length, so
/// notes ringing past the end sound at the start and the loop has no seam.
/// </summary>
public sealed record Song(string Name, double Bpm, string[] Chords, string Melody, Song.Lead Instrument, int Seed)
{
    public enum Lead { Marimba, Glockenspiel, Flute }

    private static readonly (double, double, double)[] MarimbaPartials = [(1, 1, 0.35), (4, 0.18, 0.06), (10, 0.05, 0.015)];
    private static readonly (double, double, double)[] GlockPartials = [(1, 1, 0.6), (2.76, 0.3, 0.2), (5.4, 0.1, 0.08)];
    private static readonly (double, double, double)[] FlutePartials = [(1, 1, 2.0), (2, 0.2, 2.0), (3, 0.08, 2.0)];
    private static readonly (double, double, double)[] BassPartials = [(1, 1, 0.45), (2, 0.35, 0.25), (3, 0.1, 0.15)];

    public float[] Render()
    {
        double beat = 60.0 / Bpm;
        int totalBeats = Chords.Length * 4;
        var buf = new float[(int)Math.Round(totalBeats * beat * Synth.Rate)];
        var rng = new Rng((ulong)Seed);
        int Pos(double beats) => (int)Math.Round(beats * beat * Synth.Rate);

        // Chords: bass on beats 1 and 3, soft ukulele strums on the off-beats.
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            string[] halves = Chords[bar].Split('/');
            for (int b = 0; b < 4; b++)
            {
                int[] chord = Chord(halves[halves.Length == 2 && b >= 2 ? 1 : 0]);
                double at = bar * 4 + b;
                if (b % 2 == 0)
                {
                    int bassNote = chord[0] - 12 + (b == 2 && halves.Length == 1 ? 7 : 0);
                    Synth.Strike(buf, Pos(at), Synth.MidiToHz(bassNote), beat * 1.8, 0.2, BassPartials, wrap: true, attack: 0.008, release: 0.08);
                }
                for (int k = 0; k < chord.Length; k++)
                    Synth.Pluck(buf, Pos(at + 0.5) + Synth.At(0.012 * k), Synth.MidiToHz(chord[k] + 12), beat * 0.9, 0.12, rng, wrap: true, damping: 0.993);
            }
        }

        // Gentle drums: a soft kick on 1 and 3, a light clap on 2 and 4, a shaker on the eighths.
        for (int b = 0; b < totalBeats; b++)
        {
            if (b % 2 == 0)
                Synth.Sweep(buf, Pos(b), 140, 55, 0.03, 0.2, 0.16, 0.07, wrap: true);
            else
                Synth.NoiseBurst(buf, Pos(b), 0.12, 0.08, 0.035, Biquad.BandPass(1600, 0.9), rng, wrap: true);
            for (int h = 0; h < 2; h++)
                Synth.NoiseBurst(buf, Pos(b + h * 0.5), 0.05, h == 1 ? 0.035 : 0.02, 0.012, Biquad.BandPass(8000, 0.8), rng, wrap: true);
        }

        // Melody.
        double cursor = 0;
        foreach (string token in Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            double beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                double hz = Synth.MidiToHz(Note(parts[0]));
                double length = Math.Max(beats * beat, 0.25) + 0.25;
                switch (Instrument)
                {
                    case Lead.Marimba:
                        Synth.Strike(buf, Pos(cursor), hz, length, 0.5, MarimbaPartials, wrap: true);
                        break;
                    case Lead.Glockenspiel:
                        Synth.Strike(buf, Pos(cursor), hz, length + 0.3, 0.36, GlockPartials, wrap: true, attack: 0.002);
                        break;
                    default:
                        Synth.Strike(buf, Pos(cursor), hz, beats * beat, 0.3, FlutePartials, wrap: true, attack: 0.04, release: 0.06);
                        break;
                }
            }
            cursor += beats;
        }
        if (Math.Abs(cursor - totalBeats) > 1e-6)
            throw new InvalidOperationException($"{Name}: melody is {cursor} beats, chords are {totalBeats}");

        Synth.Room(buf, wrap: true, mix: 0.2);
        Biquad.HighPass(35).ProcessLoop(buf);
        return buf;
    }

    private static int[] Chord(string name)
    {
        bool minor = name.EndsWith('m');
        int root = Note((minor ? name[..^1] : name) + "4");
        // Keep voicings between G3 and F#4 so chord changes move little.
        if (root > 66) root -= 12;
        return minor ? [root, root + 3, root + 7] : [root, root + 4, root + 7];
    }

    /// <summary>"C4" is MIDI 60; sharps with '#', flats with 'b'.</summary>
    public static int Note(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7];
        int n = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + n;
    }
}
