using Townbus.Engine.Audio;
using static Townbus.Game.Content.Sounds.SoundShapes;

namespace Townbus.Game.Content.Sounds;

/// <summary>The fuel pump: the click of the nozzle, fuel rushing in and a tone that rises as the tank fills.</summary>
internal static class PumpSounds
{
    public static AudioClip FuelRefill()
    {
        float[] click = Tone(0.06, Envelope.Pluck(0.05), new Partial(1800, 0.5f, 60), new Partial(600, 0.3f, 40));
        float[] rush = BandNoise(1.4, new Envelope(0.08, 0.3, 0.7f, 0.35), 300, 2400, 0.45f, seed: 733);
        float[] rise = Tone(1.4, new Envelope(0.1, 0.4, 0.5f, 0.4), new Partial(220, 0.18f, 0, 440), new Partial(440, 0.06f, 0, 880));
        float[] clunk = Tone(0.08, Envelope.Pluck(0.07), new Partial(900, 0.5f, 50), new Partial(300, 0.3f, 30));
        return SoundSynth.ToClip("fuel-refill", Normalized(SoundSynth.Arrange((0, click), (0.05, rush), (0.05, rise), (1.45, clunk)), 0.6f));
    }
}
