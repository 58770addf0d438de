/*
 * Checks which notices reach the player when a store is opened, and how long a notice stays
 * visible. The theory lays out a store file, a backup, both or neither, opens the store with its
 * own Notices object and compares the texts posted. The last test drives Notices alone, moving its
 * clock by hand with Advance.
 */
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

/// <summary>What the player is told on screen about their progress when the game starts.</summary>
public sealed class StoreNoticeTests
{
    const string Good = """{"UserEarning": 1200}""";

    /// <summary>
    /// Columns are the case name, the store text, the backup text and the expected notice; null
    /// means no such file, or no notice. A damaged backup beside a good store stays silent, since
    /// no progress was affected.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Starts() => new()
    {
        { "a fresh install", null, null, null },
        { "a good store", Good, "{oops", null },
        { "a damaged store with a good backup", "{oops", Good, PreferenceStore.RestoredNotice },
        { "a missing store with a good backup", null, Good, PreferenceStore.RestoredNotice },
        { "a damaged store and no backup", "{oops", null, PreferenceStore.ResetNotice },
        { "both damaged", "{oops", "[]", PreferenceStore.ResetNotice },
        { "a missing store and a damaged backup", null, "[]", PreferenceStore.ResetNotice },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Progress_restored_from_the_backup_or_reset_is_told_in_one_line(string what, string? store, string? backup, string? notice)
    {
        using var fx = new StoreFixture();
        Directory.CreateDirectory(fx.Folder);
        if (store is not null) fx.Put(fx.StorePath, store);
        if (backup is not null) fx.Put(fx.BackupPath, backup);
        var notices = new Notices();

        PreferenceStore.Open(fx.Folder, new Log(), new StoreOptions { Notices = notices });

        // A null notice becomes an empty list, so an unexpected notice fails as surely as a
        // missing or doubled one.
        Assert.True((notice is null ? [] : new[] { notice }).SequenceEqual(notices.All.Select(n => n.Text)), what);
    }

    [Fact]
    public void A_notice_stays_on_screen_for_its_time_and_the_same_text_is_not_stacked()
    {
        var notices = new Notices();
        notices.Post("Progress cannot be saved: the disk is full.");
        notices.Post("Progress cannot be saved: the disk is full.");
        Assert.Single(notices.Visible);

        // The two steps add up to ShowSeconds + 0.01, so the notice is checked just before and
        // just after its time runs out.
        notices.Advance(Notices.ShowSeconds - 0.01);
        Assert.Single(notices.Visible);
        notices.Advance(0.02);
        Assert.Empty(notices.Visible);

        // All keeps notices that have expired: the first two posts count as one, and this one,
        // posted after that had gone, makes two.
        notices.Post("Progress cannot be saved: the disk is full.");
        Assert.Equal(2, notices.All.Count);
    }
}
