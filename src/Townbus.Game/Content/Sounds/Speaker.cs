namespace Townbus.Game.Content.Sounds;

/// <summary>
/// One pedestrian's voice: the pitch they speak at, how long their vocal tract is (as a
/// scale of a man's formants), how long the folds stay open in each cycle (a higher open
/// quotient gives the softer, breathier tone typical of women's voices), and how much breath
/// leaks into the tone. <see cref="Seed"/> fixes the small wobbles that make it sound alive.
/// </summary>
internal readonly record struct Speaker(double PitchHz, double FormantScale, double OpenQuotient, float Breathiness, int Seed);
