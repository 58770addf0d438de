using Townbus.Engine.Audio;

namespace Townbus.Tests.Sounds;

/// <summary>
/// Finds the pitch a listener hears in a voice: the period of the strongest repeat in each
/// loud, voiced stretch (by autocorrelation of the low end, where the fundamental sits),
/// and the median over the clip.
/// </summary>
public static class PitchEstimate
{
    const int FrameSamples = 1536, HopSamples = 768;
    const double LowestHz = 70, HighestHz = 450;

    /// <summary>The clip's dominant pitch in hertz, or NaN when nothing in it is voiced.</summary>
    public static double DominantHz(AudioClip clip)
    {
        float[] low = LowPassed(clip.Samples, clip.SampleRate, 600);
        var frames = new List<(double Loudness, int Start)>();
        for (int start = 0; start + FrameSamples <= low.Length; start += HopSamples)
            frames.Add((Rms(low, start, FrameSamples), start));
        if (frames.Count == 0) return double.NaN;
        double loudest = frames.Max(f => f.Loudness);
        var pitches = new List<double>();
        foreach (var (loudness, start) in frames)
            if (loudness >= 0.3 * loudest && FramePitchHz(low, start, clip.SampleRate) is double hz) pitches.Add(hz);
        if (pitches.Count == 0) return double.NaN;
        pitches.Sort();
        return pitches[pitches.Count / 2];
    }

    // The shortest lag that repeats nearly as well as the best one: a voice also repeats at two
    // and three periods, and those must not be taken for a lower pitch.
    static double? FramePitchHz(float[] x, int start, int sampleRate)
    {
        int shortest = (int)(sampleRate / HighestHz), longest = (int)(sampleRate / LowestHz);
        int window = FrameSamples - longest;
        var score = new double[longest + 2];
        for (int lag = shortest; lag <= longest + 1; lag++) score[lag] = Correlation(x, start, lag, window);
        double best = score.Max();
        if (best < 0.6) return null;
        for (int lag = shortest + 1; lag <= longest; lag++)
            if (score[lag] >= 0.85 * best && score[lag] >= score[lag - 1] && score[lag] >= score[lag + 1])
                return (double)sampleRate / lag;
        return null;
    }

    static double Correlation(float[] x, int start, int lag, int window)
    {
        double product = 0, a = 0, b = 0;
        for (int i = start; i < start + window; i++)
        {
            product += x[i] * x[i + lag];
            a += x[i] * x[i];
            b += x[i + lag] * x[i + lag];
        }
        return a * b < 1e-12 ? 0 : product / Math.Sqrt(a * b);
    }

    static float[] LowPassed(float[] samples, int sampleRate, double cutoffHz)
    {
        double k = 1 - Math.Exp(-2 * Math.PI * cutoffHz / sampleRate);
        var result = new float[samples.Length];
        double first = 0, second = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            first += (samples[i] - first) * k;
            second += (first - second) * k;
            result[i] = (float)second;
        }
        return result;
    }

    static double Rms(float[] x, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / count);
    }
}
