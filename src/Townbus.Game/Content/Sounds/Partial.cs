namespace Townbus.Game.Content.Sounds;

/// <summary>
/// One sine component of a tone: its frequency (gliding to <see cref="EndFrequencyHz"/> when
/// given), its loudness, and how fast it dies away on its own, in nepers per second.
/// </summary>
public readonly record struct Partial(double FrequencyHz, float Amplitude, double DampingPerSecond = 0, double? EndFrequencyHz = null);
