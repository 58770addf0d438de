using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

/// <summary>
/// What the next start of the game finds after a save was cut short, judged against the saves
/// that had finished: each save sets every key to its own number, so the store must hold one
/// number in all keys, the last finished save's or the one that was cut.
/// </summary>
public readonly record struct LoadedSave(LoadedSave.Verdict Kind, string Detail, int Save, bool HadUnfinishedSave = false)
{
    public const int KeyCount = 5;

    public enum Verdict { Sound, Unreadable, Torn, Lost, Invented }

    public static string Key(int index) => "Key" + index;

    /// <summary>Opens the store in <paramref name="folder"/> as the game does and judges it.</summary>
    public static LoadedSave Judge(string folder, int lastFinished)
    {
        var log = new Log();
        PreferenceStore store = PreferenceStore.Open(folder, log);
        string[] refused = log.Lines.Where(l => l.Contains("unusable", StringComparison.Ordinal) || l.Contains("is missing", StringComparison.Ordinal)).ToArray();
        if (refused.Length > 0) return new(Verdict.Unreadable, string.Join(" | ", refused), -1);

        int[] values = Enumerable.Range(0, KeyCount).Select(k => store.GetInt(Key(k))).ToArray();
        string shown = string.Join(",", values);
        if (values.Distinct().Count() > 1) return new(Verdict.Torn, $"keys hold {shown}", -1);
        if (values[0] < lastFinished) return new(Verdict.Lost, $"store holds save {values[0]}, save {lastFinished} had finished", values[0]);
        if (values[0] > lastFinished + 1) return new(Verdict.Invented, $"store holds save {values[0]}, only {lastFinished} had finished", values[0]);
        return new(Verdict.Sound, "", values[0], log.Lines.Any(l => l.Contains("unfinished save", StringComparison.Ordinal)));
    }

    /// <summary>Sets every key to <paramref name="save"/> and saves.</summary>
    public static void Write(PreferenceStore store, int save)
    {
        for (int k = 0; k < KeyCount; k++) store.SetInt(Key(k), save);
        store.Flush();
    }
}
