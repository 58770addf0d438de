using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

/// <summary>
/// The real disk, with a record of what a power cut at any moment would have kept of one folder:
/// a file's bytes only once the file was synced, a change of the folder's entries (create, link,
/// unlink, rename) only once the folder was synced. Entry changes since the last folder sync may
/// each have reached the disk or not, in any combination, and a file's unsynced bytes may have
/// reached it in part; <see cref="AfterCut"/> picks one such outcome.
/// </summary>
public sealed class PowerCutDisk(string folder) : IFileSystem
{
    /// <summary>A sync the disk leaves out, to show that the cuts find what it costs.</summary>
    public enum Omission { None, FileSync, FolderSync }

    sealed class Contents(byte[] written)
    {
        public byte[] Written { get; } = written;
    }

    /// <summary>One step of the disk: an entry change, or a sync that makes earlier steps durable.</summary>
    abstract record Step;
    sealed record Entry(string Name, Contents? File, string? Removed = null) : Step;
    sealed record FileSynced(Contents File) : Step;
    sealed record FolderSynced : Step;

    readonly List<Step> steps = new();
    readonly Dictionary<string, Contents> live = new(StringComparer.Ordinal);

    public Omission Omits { get; init; }

    /// <summary>Steps taken so far; a cut may fall after any of them.</summary>
    public int StepCount => steps.Count;

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        DiskFileSystem.Instance.WriteNewFile(path, contents);
        if (!InFolder(path)) return;
        var file = new Contents(contents.ToArray());
        Record(new Entry(Path.GetFileName(path), file));
        if (Omits != Omission.FileSync) steps.Add(new FileSynced(file));
    }

    // .NET on Linux replaces with a backup by unlinking the old backup, hard-linking the file to the
    // backup's name and renaming the new file over it: three entry changes a cut may fall between.
    public void Replace(string source, string destination, string? backup)
    {
        bool withBackup = backup is not null && File.Exists(destination);
        DiskFileSystem.Instance.Replace(source, destination, backup);
        string to = Path.GetFileName(destination);
        if (withBackup)
        {
            string backupName = Path.GetFileName(backup!);
            if (live.ContainsKey(backupName)) Record(new Entry(backupName, null));
            Record(new Entry(backupName, live[to]));
        }
        string from = Path.GetFileName(source);
        Record(new Entry(to, live[from], Removed: from));
    }

    public void FlushFolder(string path)
    {
        DiskFileSystem.Instance.FlushFolder(path);
        if (IsTheFolder(path) && Omits != Omission.FolderSync) steps.Add(new FolderSynced());
    }

    public Stream OpenAppend(string path) => DiskFileSystem.Instance.OpenAppend(path);

    /// <summary>Forgets what happened so far, as if the folder held nothing: the store is opened before the saves are watched.</summary>
    public void Forget()
    {
        steps.Clear();
        live.Clear();
    }

    /// <summary>
    /// Writes into <paramref name="target"/> one thing the folder could hold after a power cut that
    /// falls after the first <paramref name="cut"/> steps.
    /// </summary>
    public void AfterCut(int cut, Random random, string target)
    {
        var durable = new Dictionary<string, Contents>(StringComparer.Ordinal);
        var unsynced = new List<Entry>();
        var syncedBytes = new Dictionary<Contents, byte[]>();
        foreach (Step step in steps.Take(cut))
        {
            switch (step)
            {
                case Entry entry: unsynced.Add(entry); break;
                case FileSynced synced: syncedBytes[synced.File] = synced.File.Written; break;
                case FolderSynced:
                    foreach (Entry entry in unsynced) Apply(durable, entry);
                    unsynced.Clear();
                    break;
            }
        }
        foreach (Entry entry in unsynced)
            if (random.Next(2) == 0) Apply(durable, entry);
        foreach (var (name, file) in durable)
            File.WriteAllBytes(Path.Combine(target, name), syncedBytes.TryGetValue(file, out byte[]? bytes) ? bytes : PartOf(file.Written, random));
    }

    static byte[] PartOf(byte[] written, Random random) => written[..random.Next(written.Length + 1)];

    static void Apply(Dictionary<string, Contents> entries, Entry entry)
    {
        if (entry.Removed is string removed) entries.Remove(removed);
        if (entry.File is null) entries.Remove(entry.Name);
        else entries[entry.Name] = entry.File;
    }

    void Record(Entry entry)
    {
        Apply(live, entry);
        steps.Add(entry);
    }

    bool InFolder(string path) => IsTheFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);

    bool IsTheFolder(string path) => string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)), folder, StringComparison.Ordinal);
}
