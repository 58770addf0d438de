/*
 * Checks the synthesised gameplay sounds by measuring their samples: length, loudness, quiet ends,
 * pitch and where the energy falls. Sounds lists names with their allowed lengths and Sound turns
 * a name into a clip. The voices are measured with PitchEstimate, and the door's thump with the
 * local low-pass filter. A second class starts real hosts to check how clips are shared, so it
 * alone joins the host collection.
 */
using Townbus.Engine.Audio;
using Townbus.Engine.Hosting;
using Townbus.Game;
using Townbus.Game.Content.Sounds;

namespace Townbus.Tests.Sounds;

public sealed class GameplaySoundsTests
{
    /// <summary>
    /// Positions in the array from AudioClips. The order is a contract, which the test of the
    /// twelve clips checks by pitch and length.
    /// </summary>
    static readonly int[] Men = [0, 1, 2, 3, 4], Women = [5, 6, 7, 8, 9];
    const int DoorOpening = 10, DoorClosing = 11;

    public static TheoryData<string, double, double> Sounds() => new()
    {
        { "voice 0", 0.2, 1.0 }, { "voice 1", 0.2, 1.0 }, { "voice 2", 0.2, 1.0 }, { "voice 3", 0.2, 1.0 }, { "voice 4", 0.2, 1.0 },
        { "voice 5", 0.2, 1.0 }, { "voice 6", 0.2, 1.0 }, { "voice 7", 0.2, 1.0 }, { "voice 8", 0.2, 1.0 }, { "voice 9", 0.2, 1.0 },
        { "voice 10", 0.6, 2.5 }, { "voice 11", 0.6, 2.5 },
        { "fuel warning", 1.0, 2.0 },
        { "fuel end", 0.6, 3.0 },
        { "mission complete", 0.5, 2.5 },
        { "mission failed", 0.5, 2.5 },
        { "parking tick", 0.01, 0.2 },     // played once a second, so it must be over long before the next
        { "chime", 0.4, 2.5 },
    };

    /// <summary>
    /// A name outside the list is read as "voice " and an index, so "voice 7" gives
    /// AudioClips()[7].
    /// </summary>
    static AudioClip Sound(string name) => name switch
    {
        "fuel warning" => GameplaySounds.FuelWarning(),
        "fuel end" => GameplaySounds.FuelEnd(),
        "mission complete" => GameplaySounds.MissionComplete(),
        "mission failed" => GameplaySounds.MissionFailed(),
        "parking tick" => GameplaySounds.ParkingTick(),
        "chime" => GameplaySounds.Chime(),
        _ => GameplaySounds.AudioClips()[int.Parse(name["voice ".Length..])],
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_audible_never_clips_lasts_plausibly_and_starts_and_ends_in_silence(string name, double shortestSeconds, double longestSeconds)
    {
        AudioClip clip = Sound(name);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, shortestSeconds, longestSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // The peak must reach 0.3 to be heard and may not pass 1, the full scale, where it would
        // clip.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} must not start or end with a click");
    }

    [Fact]
    public void The_twelve_clips_are_five_men_then_five_women_then_the_doors_opening_and_closing()
    {
        AudioClip[] clips = GameplaySounds.AudioClips();
        Assert.Equal(12, clips.Length);
        Assert.Equal(12, clips.Select(c => c.Name).Distinct().Count());

        double[] men = Men.Select(i => PitchEstimate.DominantHz(clips[i])).ToArray();
        double[] women = Women.Select(i => PitchEstimate.DominantHz(clips[i])).ToArray();
        // The two ranges leave a gap between 170 and 180 Hz. A clip with nothing voiced measures
        // as NaN, which sorts below any number and so fails the range too.
        Assert.All(men, hz => Assert.InRange(hz, 85, 170));
        Assert.All(women, hz => Assert.InRange(hz, 180, 320));
        Assert.True(men.Max() < women.Min(), $"men at {string.Join(", ", men.Select(h => $"{h:F0}"))} Hz must all sound lower than women at {string.Join(", ", women.Select(h => $"{h:F0}"))} Hz");
        double longestCry = Men.Concat(Women).Max(i => clips[i].LengthSeconds);
        Assert.True(clips[DoorOpening].LengthSeconds > longestCry && clips[DoorClosing].LengthSeconds > longestCry, "the doors take longer to move than any cry");
    }

    [Fact]
    public void The_doors_closing_end_on_a_thump()
    {
        AudioClip closing = GameplaySounds.AudioClips()[DoorClosing];
        float[] low = LowBand(closing);
        // MaxBy compares sizes but returns the signed sample, so IndexOf can find it again in the
        // same array. Index 30 000 of 40 000 gives 0.75, inside the last 40 percent where the
        // thump belongs.
        int loudest = Array.IndexOf(low, low.MaxBy(MathF.Abs));
        Assert.InRange((double)loudest / low.Length, 0.6, 1.0);
    }

    [Fact]
    public void The_fuel_warning_repeats_without_a_click_at_the_seam()
    {
        float[] loop = GameplaySounds.FuelWarning().Samples;
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.005f, "the last sample runs into the first");
        // A hundredth of the sample rate is the number of samples in 10 ms.
        int tenMilliseconds = SoundSynth.SampleRate / 100;
        Assert.True(loop[^tenMilliseconds..].Max(MathF.Abs) < 0.01f, "the seam sits in the rest after the beeps, so no wave is cut off mid-swing");
    }

    /// <summary>
    /// Two one-pole low-pass stages in a row, each with its corner at 200 Hz, leave the thump and
    /// weaken the hiss above it. At 44 100 samples a second k is about 0.028. The result is as long
    /// as the clip, so positions carry over.
    /// </summary>
    static float[] LowBand(AudioClip clip)
    {
        double k = 1 - Math.Exp(-2 * Math.PI * 200 / clip.SampleRate);
        var low = new float[clip.Samples.Length];
        double a = 0, b = 0;
        for (int i = 0; i < low.Length; i++) { a += (clip.Samples[i] - a) * k; b += (a - b) * k; low[i] = (float)b; }
        return low;
    }

}

/// <summary>
/// Starts hosts, so it has to run in turn with the other tests that do. "Process" in the test's
/// name means the lifetime of one host, since both run in the same test process.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GameplaySoundsSharingTests
{
    [Fact]
    public void Sounds_are_made_once_per_process_and_made_again_alike_for_the_next()
    {
        AudioClip warning, voice;
        using (var dir = new TempDirectory())
        using (GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path }))
        {
            warning = GameplaySounds.FuelWarning();
            voice = GameplaySounds.AudioClips()[7];
            Assert.Same(warning, GameplaySounds.FuelWarning());
            Assert.Same(voice, GameplaySounds.AudioClips()[7]);
            // Overwrites a slot in the returned array to show that the next call is unaffected.
            GameplaySounds.AudioClips()[7] = GameplaySounds.Chime();
            Assert.Same(voice, GameplaySounds.AudioClips()[7]);   // a caller's copy of the list is its own
        }
        using (var dir = new TempDirectory())
        using (GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path }))
        {
            // The new host must get a new object with equal samples, so the synthesis has to give
            // the same result each time.
            Assert.NotSame(warning, GameplaySounds.FuelWarning());
            Assert.Equal(voice.Samples, GameplaySounds.AudioClips()[7].Samples);
        }
    }
}
