namespace Sizzlebun.AssetGen.Audio;

/// <summary>A second-order filter (the usual audio-cookbook low, high and band pass).</summary>
public sealed class Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
    }

    public static Biquad LowPass(double freq, double q = 0.707)
    {
        (double cos, double alpha) = Prepare(freq, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double freq, double q = 0.707)
    {
        (double cos, double alpha) = Prepare(freq, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double freq, double q)
    {
        (double cos, double alpha) = Prepare(freq, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (double Cos, double Alpha) Prepare(double freq, double q)
    {
        double w = 2 * Math.PI * freq / WavFile.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public float Next(float x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return (float)y;
    }

    public void Process(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = Next(buffer[i]);
    }

    /// <summary>
    /// Filters a loop as if it had been playing forever: one pass primes the filter with the end
    /// of the loop, the second writes the output, so the filtered loop wraps without a seam.
    /// </summary>
    public void ProcessLoop(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            Next(buffer[i]);
        Process(buffer);
    }
}
