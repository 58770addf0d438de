/*
 * Holds samples with their rate; the length and the WAV bytes are worked out from these on each
 * request.
 */
namespace Townbus.Engine.Audio;

/// <summary>A sound held as mono samples from −1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        // LengthSeconds divides by the rate, so zero must not get in.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// The cast keeps the fraction: 11025 samples at 22050 give 0.5, where AudioSource ends an
    /// unlooped sound.
    /// </summary>
    public double LengthSeconds => (double)Samples.Length / SampleRate;

    /// <summary>The clip as a 16-bit PCM WAV file, for audio devices that load files.</summary>
    public byte[] ToWav()
    {
        using var stream = new MemoryStream(44 + Samples.Length * 2);
        using var w = new BinaryWriter(stream);
        int dataBytes = Samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes: 44 − 8 = 36.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamping first keeps louder samples within 16 bits; −1 becomes −32767.
        foreach (float s in Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }

    public override string ToString() => Name;
}
