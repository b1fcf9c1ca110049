namespace Sizzlebun.AssetGen.Audio;

/// <summary>
/// Small building blocks for the game's sounds. Everything adds into a buffer; with
/// <c>wrap</c> the writes go round the end of the buffer, which is how loops stay seamless.
/// </summary>
public static class Synth
{
    public const int Rate = WavFile.SampleRate;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiToHz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>A struck tone: partials (frequency ratio, amplitude, decay time) under a short attack.</summary>
    public static void Strike(float[] buf, int start, double freq, double seconds, double amp,
        (double Ratio, double Amp, double Decay)[] partials, bool wrap = false, double attack = 0.004, double release = 0.03)
    {
        int n = At(seconds);
        int rel = Math.Max(1, At(release));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / attack) * Math.Min(1, (n - i) / (double)rel);
            double s = 0;
            foreach (var (ratio, a, decay) in partials)
                s += a * Math.Exp(-t / decay) * Math.Sin(2 * Math.PI * freq * ratio * t);
            Add(buf, start + i, (float)(amp * env * s), wrap);
        }
    }

    /// <summary>A tone whose pitch glides exponentially from f0 to f1 (pops, plops, bubbles).</summary>
    public static void Sweep(float[] buf, int start, double f0, double f1, double glide, double seconds, double amp, double decay,
        bool wrap = false, double attack = 0.002)
    {
        int n = At(seconds);
        double phase = 0;
        int rel = Math.Max(1, At(0.01));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = f1 + (f0 - f1) * Math.Exp(-t / glide);
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (n - i) / (double)rel);
            Add(buf, start + i, (float)(amp * env * Math.Sin(phase)), wrap);
        }
    }

    /// <summary>A burst of filtered noise with an attack and an exponential decay.</summary>
    public static void NoiseBurst(float[] buf, int start, double seconds, double amp, double decay, Biquad filter, Rng rng,
        bool wrap = false, double attack = 0.001)
    {
        int n = At(seconds);
        int rel = Math.Max(1, At(0.005));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (n - i) / (double)rel);
            Add(buf, start + i, (float)(amp * env) * filter.Next(rng.Signed()), wrap);
        }
    }

    /// <summary>A plucked string (Karplus-Strong), warm and soft like a ukulele.</summary>
    public static void Pluck(float[] buf, int start, double freq, double seconds, double amp, Rng rng, bool wrap = false, double damping = 0.996)
    {
        int period = Math.Max(2, (int)Math.Round(Rate / freq));
        var line = new float[period];
        for (int i = 0; i < period; i++)
            line[i] = rng.Signed();
        // Pre-soften the excitation so the pluck is not scratchy.
        for (int k = 0; k < 2; k++)
            for (int i = 0; i < period; i++)
                line[i] = 0.5f * (line[i] + line[(i + 1) % period]);
        int n = At(seconds);
        int rel = Math.Max(1, At(0.05));
        int attack = At(0.003);
        for (int i = 0; i < n; i++)
        {
            int j = i % period;
            float next = line[(j + 1) % period];
            float s = line[j];
            line[j] = (float)(damping * 0.5 * (s + next));
            double env = Math.Min(1, (i + 1) / (double)attack) * Math.Min(1, (n - i) / (double)rel);
            Add(buf, start + i, (float)(amp * env * s), wrap);
        }
    }

    public static void Add(float[] buf, int index, float value, bool wrap)
    {
        if (wrap)
            buf[((index % buf.Length) + buf.Length) % buf.Length] += value;
        else if (index >= 0 && index < buf.Length)
            buf[index] += value;
    }

    /// <summary>White noise, the raw material of hiss, crunch and splash.</summary>
    public static float[] Noise(int length, Rng rng)
    {
        var n = new float[length];
        for (int i = 0; i < n.Length; i++)
            n[i] = rng.Signed();
        return n;
    }

    public static void Mix(float[] into, float[] from, float gain)
    {
        for (int i = 0; i < into.Length; i++)
            into[i] += from[i] * gain;
    }

    /// <summary>Scales to a peak in dBFS; quiet, even levels keep it friendly for small ears.</summary>
    public static float[] Normalize(float[] buf, double peakDb)
    {
        float peak = 0;
        foreach (float s in buf)
            peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0)
            return buf;
        float gain = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= gain;
        return buf;
    }

    /// <summary>Short fades at both ends of an effect, so it starts and stops on silence.</summary>
    public static float[] Edges(float[] buf, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        int a = At(fadeIn), b = At(fadeOut);
        for (int i = 0; i < a && i < buf.Length; i++)
            buf[i] *= i / (float)a;
        for (int i = 0; i < b && i < buf.Length; i++)
            buf[buf.Length - 1 - i] *= i / (float)b;
        return buf;
    }

    /// <summary>A small echo room, run round the loop twice so its tail wraps into the start.</summary>
    public static void Room(float[] buf, bool wrap, double mix = 0.18)
    {
        int[] delays = [At(0.0297), At(0.0371), At(0.0411), At(0.0437)];
        double[] feedback = [0.72, 0.7, 0.68, 0.66];
        var wet = new float[buf.Length];
        var damp = Biquad.LowPass(3500);
        int passes = wrap ? 2 : 1;
        foreach ((int delay, double fb) in delays.Zip(feedback))
        {
            var line = new float[delay];
            int pos = 0;
            for (int pass = 0; pass < passes; pass++)
            {
                bool write = pass == passes - 1;
                for (int i = 0; i < buf.Length; i++)
                {
                    float y = line[pos];
                    line[pos] = (float)(buf[i] + y * fb);
                    pos = (pos + 1) % delay;
                    if (write) wet[i] += y * 0.25f;
                }
            }
        }
        if (wrap) damp.ProcessLoop(wet); else damp.Process(wet);
        Mix(buf, wet, (float)mix);
    }
}
