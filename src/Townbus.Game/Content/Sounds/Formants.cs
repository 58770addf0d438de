namespace Townbus.Game.Content.Sounds;

/// <summary>
/// The first four resonances of a vowel, in hertz, for a man's vocal tract; a speaker's
/// formant scale stretches them (a woman's tract is shorter, so hers sit higher).
/// </summary>
internal readonly record struct Formants(double F1, double F2, double F3, double F4)
{
    public static readonly Formants Ee = new(280, 2250, 2900, 3500);      // "see"
    public static readonly Formants Ih = new(400, 1950, 2600, 3500);      // "sit"
    public static readonly Formants Eh = new(550, 1800, 2500, 3500);      // "set"
    public static readonly Formants Ae = new(660, 1700, 2400, 3500);      // "sat"
    public static readonly Formants Ah = new(750, 1100, 2450, 3500);      // "father"
    public static readonly Formants Uh = new(620, 1200, 2500, 3500);      // "cut"
    public static readonly Formants Aw = new(600, 880, 2500, 3500);       // "saw"
    public static readonly Formants Oh = new(480, 900, 2400, 3500);       // "so"
    public static readonly Formants Ooh = new(430, 1050, 2300, 3500);     // "put"
    public static readonly Formants Oo = new(320, 850, 2250, 3500);       // "too"
    public static readonly Formants W = new(290, 650, 2200, 3400);        // rounded lips before a vowel

    public Formants Scaled(double scale) => new(F1 * scale, F2 * scale, F3 * scale, F4 * scale);

    public static Formants Lerp(Formants from, Formants to, double t) => new(
        from.F1 + (to.F1 - from.F1) * t, from.F2 + (to.F2 - from.F2) * t,
        from.F3 + (to.F3 - from.F3) * t, from.F4 + (to.F4 - from.F4) * t);
}
