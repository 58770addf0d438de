namespace Townbus.Engine.Platform;

/// <summary>
/// Short messages for the player about the machine rather than the game (progress that cannot be
/// saved, an address that would not open). The window shows each for a few seconds over whatever
/// scene is on screen; a headless run prints them. Unlike the log, these are meant to be read.
/// </summary>
public sealed class Notices
{
    /// <summary>How long a notice stays on screen, in seconds of real time.</summary>
    public const double ShowSeconds = 6;

    /// <summary>Older notices are forgotten past this many, so a fault that repeats cannot grow the list.</summary>
    const int MaxKept = 100;

    readonly List<Notice> all = new();

    /// <summary>Every notice of the run, oldest first.</summary>
    public IReadOnlyList<Notice> All => all;

    /// <summary>The notices to draw now, oldest first.</summary>
    public IEnumerable<Notice> Visible => all.Where(n => n.ShownSeconds < ShowSeconds);

    /// <summary>Shows <paramref name="text"/>, unless the same text is on screen already.</summary>
    public void Post(string text)
    {
        if (Visible.Any(n => n.Text == text)) return;
        if (all.Count >= MaxKept) all.RemoveAt(0);
        all.Add(new Notice(text));
    }

    /// <summary>Ages the notices on screen by one frame's real time.</summary>
    public void Advance(double realSeconds)
    {
        foreach (Notice notice in all)
            if (notice.ShownSeconds < ShowSeconds) notice.ShownSeconds += Math.Max(0, realSeconds);
    }
}
