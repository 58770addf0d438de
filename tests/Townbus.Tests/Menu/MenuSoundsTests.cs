/*
 * Tests the synthesised menu sounds as plain sample data, without a menu host. Make maps a case
 * name to a freshly generated clip, whose length, peak, ends and repeatability are then measured.
 * The lower-level tests pin down the pieces beneath: the envelope's gain over time, the laying of
 * parts at an offset and the scaling to a peak.
 */
using Townbus.Engine.Audio;
using Townbus.Game.Content.Sounds;

namespace Townbus.Tests.Menu;

public sealed class MenuSoundsTests
{
    public static TheoryData<string> Clips() => new() { "click", "back", "purchase" };

    /// <summary>
    /// A name that matches neither of the first two arms yields the purchase sound, so a new clip
    /// needs an arm of its own or it goes untested.
    /// </summary>
    static AudioClip Make(string name) => name switch
    {
        "click" => MenuSounds.Click(),
        "back" => MenuSounds.Back(),
        _ => MenuSounds.Purchase(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_menu_sound_is_short_loud_enough_never_clips_and_starts_and_ends_in_silence(string name)
    {
        AudioClip clip = Make(name);
        Assert.InRange(clip.LengthSeconds, 0.03, 1.0);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "a sound must not start or end with a click");
        Assert.Equal(clip.Samples, Make(name).Samples);   // the same sound on every run
        // The peak test can't catch NaN, because LINQ's Max ranks it below all numbers, so
        // finiteness is checked sample by sample.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void The_three_sounds_are_told_apart_by_length_and_pitch()
    {
        AudioClip click = MenuSounds.Click(), back = MenuSounds.Back(), purchase = MenuSounds.Purchase();
        Assert.True(click.LengthSeconds < back.LengthSeconds && back.LengthSeconds < purchase.LengthSeconds);
        Assert.True(ZeroCrossingsPerSecond(click) > ZeroCrossingsPerSecond(back), "the click is brighter than the back sound");
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.005, 0.5f)]     // halfway up the attack
    [InlineData(0.01, 1f)]        // top of the attack
    [InlineData(0.06, 0.6f)]      // halfway down the decay to 0.2
    [InlineData(0.5, 0.2f)]       // sustained
    [InlineData(0.95, 0.1f)]      // halfway through the release
    [InlineData(1.0, 0f)]         // the end
    public void An_envelope_rises_falls_holds_and_fades_out(double t, float gain)
    {
        // The note is 1.0 s long and its release fills the last 0.1 s. At 0.95 s half the release
        // is over, so the gain is 0.2 × 0.5 = 0.1.
        var envelope = new Envelope(AttackSeconds: 0.01, DecaySeconds: 0.1, SustainLevel: 0.2f, ReleaseSeconds: 0.1);
        Assert.Equal(gain, envelope.GainAt(t, 1.0), 3);
    }

    [Fact]
    public void Parts_are_laid_in_at_their_start_and_normalising_sets_the_peak()
    {
        float[] tone = SoundSynth.Tone(0.1, new Envelope(0.001, 0.1, 0f, 0.001), new Partial(440, 1f));
        float[] laid = SoundSynth.Arrange((0.05, tone));
        // A 0.1 s tone laid in at 0.05 s ends at 0.15 s, and the samples before its start must
        // stay exactly zero.
        Assert.Equal((int)Math.Round(0.15 * SoundSynth.SampleRate), laid.Length);
        Assert.All(laid.Take((int)(0.05 * SoundSynth.SampleRate)), s => Assert.Equal(0f, s));
        Assert.Equal(0.5f, SoundSynth.Normalize(laid, 0.5f).Max(MathF.Abs), 4);
        // Silence has a peak of zero, so scaling by target over peak would fill the result with
        // NaN; it must come back as zeros.
        Assert.Equal(new float[10], SoundSynth.Normalize(new float[10], 0.8f));
    }

    /// <summary>
    /// Serves as a rough measure of pitch: a pure tone crosses zero twice a cycle, so 440 Hz gives
    /// about 880. Dividing by the length makes clips of different lengths comparable.
    /// </summary>
    static double ZeroCrossingsPerSecond(AudioClip clip)
    {
        int crossings = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
            if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0) crossings++;
        return crossings / clip.LengthSeconds;
    }
}
