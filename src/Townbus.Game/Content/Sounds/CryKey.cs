namespace Townbus.Game.Content.Sounds;

/// <summary>
/// One moment of a cry: the vowel the mouth is shaping, the pitch as a multiple of the
/// speaker's own, how much the vocal folds ring (<see cref="Voice"/>), how much bare breath
/// passes (<see cref="Breath"/>, the "h" of "hey") and the overall loudness. A cry glides
/// from key to key.
/// </summary>
internal readonly record struct CryKey(double Seconds, Formants Vowel, double Pitch, float Voice, float Breath, float Loudness)
{
    /// <summary>The cry at <paramref name="seconds"/>, between the two keys around it.</summary>
    public static CryKey At(IReadOnlyList<CryKey> keys, double seconds)
    {
        if (seconds <= keys[0].Seconds) return keys[0];
        for (int i = 1; i < keys.Count; i++)
        {
            CryKey next = keys[i];
            if (seconds > next.Seconds) continue;
            CryKey from = keys[i - 1];
            double t = (seconds - from.Seconds) / Math.Max(1e-9, next.Seconds - from.Seconds);
            return new CryKey(seconds, Formants.Lerp(from.Vowel, next.Vowel, t),
                from.Pitch + (next.Pitch - from.Pitch) * t,
                Mix(from.Voice, next.Voice, t), Mix(from.Breath, next.Breath, t), Mix(from.Loudness, next.Loudness, t));
        }
        return keys[^1];
    }

    static float Mix(float from, float to, double t) => (float)(from + (to - from) * t);
}
