using Townbus.Engine.Audio;
using static Townbus.Game.Content.Sounds.SoundShapes;

namespace Townbus.Game.Content.Sounds;

/// <summary>The driver's cab: the low-fuel warning, the tank running dry, the parking tick and the stop chime.</summary>
internal static class DashboardSounds
{
    const double WarningLoopSeconds = 1.4;

    /// <summary>
    /// Two soft beeps and a rest. Both beeps have died away before the loop ends and the loop
    /// starts from silence, so it repeats without a click.
    /// </summary>
    public static AudioClip FuelWarning()
    {
        float[] first = Beep(880, 0.16);
        float[] second = Beep(880, 0.22);
        float[] rest = new float[(int)Math.Round(WarningLoopSeconds * SoundSynth.SampleRate)];
        return SoundSynth.ToClip("fuel-warning", Normalized(SoundSynth.Arrange((0, rest), (0, first), (0.22, second)), 0.5f));
    }

    /// <summary>A falling tone over the engine coughing a few last times and dying.</summary>
    public static AudioClip FuelEnd()
    {
        float[] fall = Tone(1.1, new Envelope(0.01, 0.2, 0.6f, 0.5),
            new Partial(660, 0.5f, 0, 165), new Partial(990, 0.15f, 0, 248), new Partial(1320, 0.08f, 0, 330));
        double[] coughsAt = [0.05, 0.22, 0.34, 0.55, 0.7, 0.98, 1.32];
        var parts = new List<(double, float[])> { (0, fall) };
        for (int i = 0; i < coughsAt.Length; i++)
            parts.Add((coughsAt[i], Cough(1f - i * 0.11f, 401 + i)));
        return SoundSynth.ToClip("fuel-end", Normalized(SoundSynth.Arrange(parts.ToArray()), 0.75f));
    }

    /// <summary>A quiet woody tick, short enough to play once a second.</summary>
    public static AudioClip ParkingTick()
    {
        float[] wood = Tone(0.05, Envelope.Pluck(0.045),
            new Partial(1250, 0.6f, 90), new Partial(2900, 0.2f, 160), new Partial(480, 0.3f, 60));
        float[] snap = LowNoise(0.012, Envelope.Pluck(0.01), 5000, 0.3f, seed: 421);
        return SoundSynth.ToClip("parking-tick", Normalized(SoundSynth.Arrange((0, wood), (0, snap)), 0.4f));
    }

    /// <summary>The "next stop" ding-dong: two mellow bars a major third apart, high then low.</summary>
    public static AudioClip Chime()
    {
        float[] ding = Bar(659.3, 1.0);
        float[] dong = Bar(523.3, 1.3);
        return SoundSynth.ToClip("next-stop-chime", Normalized(SoundSynth.Arrange((0, ding), (0.42, dong)), 0.6f));
    }

    static float[] Beep(double hz, double seconds)
        => Tone(seconds, new Envelope(0.008, seconds * 0.5, 0.35f, seconds * 0.45),
            new Partial(hz, 0.7f, 4), new Partial(hz * 2, 0.12f, 10), new Partial(hz * 3, 0.04f, 16));

    // A vibraphone-like bar: its overtones sit at four and ten times the note and die quickly.
    static float[] Bar(double hz, double seconds)
        => Tone(seconds, new Envelope(0.003, seconds, 0f, 0.05),
            new Partial(hz, 0.7f, 2.5), new Partial(hz * 4, 0.12f, 9), new Partial(hz * 10, 0.03f, 25));

    // One misfire of a starving engine: a dull pop with a little exhaust rattle.
    static float[] Cough(float level, int seed)
    {
        float[] pop = Thump(48, 0.09, 0.9f, seed);
        float[] rattle = BandNoise(0.07, Envelope.Pluck(0.06), 150, 1500, 1.5f, seed + 50);
        return Scaled(SoundSynth.Arrange((0, pop), (0.004, rattle)), level);
    }
}
