using Townbus.Engine.Platform;

namespace Townbus.Engine.Storage;

/// <summary>
/// The persistent store: integers under case-sensitive text keys, kept in one JSON file.
/// A written value is seen at once; the file is replaced atomically at the end of a frame in which
/// something changed. Nothing the disk holds or refuses makes the game stop: a damaged file is moved
/// aside and the last good copy is used, and a folder that cannot be written keeps progress in memory.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "progress.json";

    /// <summary>After a failed save, flushes skip this many calls (about a second of frames) unless a value changes.</summary>
    const int FlushesBetweenRetries = 60;

    public const string RestoredNotice = "Your progress was damaged and has been restored from its backup.";
    public const string ResetNotice = "Your saved progress was damaged and could not be restored; the game starts afresh.";
    public const string AnotherCopyNotice = "Another copy of Townbus is using this data folder: progress made in this one is not saved.";

    readonly Dictionary<string, int> values;
    readonly Log log;
    readonly StoreFolder? folder;
    readonly IFileSystem files;
    readonly Notices? notices;
    DataFolderLock? folderLock;
    Dictionary<string, int>? scratch;
    bool saveFailing;
    int flushesToSkip;

    PreferenceStore(string? directory, Log log, StoreFolder? folder, Dictionary<string, int>? values, StoreOptions? options)
    {
        Directory = directory;
        this.log = log;
        this.folder = folder;
        this.values = values ?? new Dictionary<string, int>(StringComparer.Ordinal);
        files = options?.Files ?? DiskFileSystem.Instance;
        notices = options?.Notices;
    }

    /// <summary>The folder of the store's file, or null for a store that lives in memory only.</summary>
    public string? Directory { get; }

    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>True when values written now reach the disk; false in memory or when the folder could not be used.</summary>
    public bool IsPersistent => folder is not null;

    /// <summary>True while the values differ from what the store's file holds.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when another copy of the game holds the data folder, so this one only reads it.</summary>
    public bool HeldByAnotherCopy { get; private set; }

    /// <summary>Called at points inside a save, so a test can stop it there as a crash would.</summary>
    internal Action<AtomicWriteStage>? WriteStageReached { get; set; }

    /// <summary>
    /// Opens the store in <paramref name="directory"/>, creating the folder when needed. Never throws for
    /// what is on disk: problems are logged, and a folder that cannot be used leaves the store in memory.
    /// </summary>
    public static PreferenceStore Open(string directory, Log log, StoreOptions? options = null)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(directory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Write($"store: cannot use the folder {directory}: {e.Message}; progress is kept in memory for this run");
            return new PreferenceStore(directory, log, null, null, options);
        }
        return new Opening(new StoreFolder(fullPath, log, options?.Files ?? DiskFileSystem.Instance), log, options).Run();
    }

    public static PreferenceStore InMemory(Log log) => new(null, log, null, null, null);

    /// <summary>The steps of opening a folder, in order; each may leave the store in memory.</summary>
    sealed class Opening(StoreFolder folder, Log log, StoreOptions? options)
    {
        public PreferenceStore Run()
        {
            if (folder.Prepare() is Exception unusable)
            {
                log.Write($"store: cannot use the folder {folder.Path}: {unusable.Message}; progress is kept in memory for this run");
                Tell(CannotSaveNotice(unusable));
                return KeptInMemory();
            }
            DataFolderLock? folderLock = null;
            bool heldElsewhere = false;
            if (options?.LockFolder == true) folderLock = DataFolderLock.TryTake(folder.Path, out heldElsewhere);
            if (heldElsewhere) return SecondCopy();

            Exception? unwritable = folder.ProbeWritable();
            if (unwritable is null)
            {
                folder.RemoveStaleTemps();
                folder.ClearBackupName();
            }
            var loader = new StoreLoader(folder, log, canRename: unwritable is null);
            Dictionary<string, int> loaded = loader.Load();
            if (unwritable is not null)
            {
                log.Write($"store: cannot save in the folder {folder.Path}: {unwritable.Message}; progress is kept in memory for this run");
                Tell(CannotSaveNotice(unwritable));
            }
            if (loader.CameFromBackup) Tell(RestoredNotice);
            else if (loader.WasReset) Tell(ResetNotice);
            bool persistent = unwritable is null && loader.SafeToSave;
            if (persistent) folder.RestrictFiles();
            else folderLock?.Dispose();

            // Progress recovered from the backup is written back at the next flush, so it never rests on the backup alone.
            return new PreferenceStore(folder.Path, log, persistent ? folder : null, loaded, options)
            {
                IsDirty = persistent && loader.CameFromBackup,
                folderLock = persistent ? folderLock : null,
            };
        }

        // The other copy owns the files: this one shows the progress it finds and changes nothing on disk.
        PreferenceStore SecondCopy()
        {
            log.Write($"store: another copy of the game is using the folder {folder.Path}; this copy reads the progress but does not save it");
            Tell(AnotherCopyNotice);
            var loader = new StoreLoader(folder, new Log(), canRename: false);
            return new PreferenceStore(folder.Path, log, null, loader.Load(), options) { HeldByAnotherCopy = true };
        }

        PreferenceStore KeptInMemory() => new(folder.Path, log, null, null, options);

        void Tell(string notice) => options?.Notices?.Post(notice);
    }

    /// <summary>The line the player sees when progress cannot be written.</summary>
    public static string CannotSaveNotice(Exception e) => $"Progress cannot be saved: {DiskFault.Describe(e)}.";

    public int GetInt(string key, int defaultValue = 0)
        => scratch is not null && scratch.TryGetValue(key, out int s) ? s : values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (scratch is not null)
        {
            scratch[key] = value;
            return;
        }
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        IsDirty = true;
        flushesToSkip = 0;
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        var copy = new Dictionary<string, int>(values, StringComparer.Ordinal);
        foreach ((string key, int value) in scratch ?? []) copy[key] = value;
        return copy;
    }

    /// <summary>True between <see cref="BeginScratch"/> and <see cref="DiscardScratch"/>.</summary>
    public bool InScratch => scratch is not null;

    /// <summary>
    /// From now on values written are seen by the game but kept apart, never saved, until <see cref="DiscardScratch"/>
    /// forgets them: for play that must leave the player's progress as it was, such as the menu's demo.
    /// </summary>
    public void BeginScratch() => scratch ??= new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>Forgets every value written since <see cref="BeginScratch"/>; reads see the kept progress again.</summary>
    public void DiscardScratch() => scratch = null;

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (folder is null)
        {
            IsDirty = false;
            return;
        }
        if (flushesToSkip > 0)
        {
            flushesToSkip--;
            return;
        }
        Save(folder);
    }

    void Save(StoreFolder folder)
    {
        byte[] contents = StoreFormat.Serialize(values);
        try
        {
            // A file the next start would refuse is never written; the previous one stays loadable.
            if (contents.Length > StoreFormat.MaxFileBytes)
                throw new IOException($"the values take {contents.Length} bytes, more than a loadable file may hold");
            AtomicFile.Write(folder.StorePath, contents, files, folder.BackupPath, WriteStageReached);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) ReportSaveFailing(folder, e);
            saveFailing = true;
            flushesToSkip = FlushesBetweenRetries;
            return;
        }
        IsDirty = false;
        if (saveFailing) log.Write($"store: saved {folder.StorePath} again");
        saveFailing = false;
    }

    void ReportSaveFailing(StoreFolder folder, Exception e)
    {
        log.Write($"store: cannot save {folder.StorePath}: {e.Message}; progress is kept in memory and saving is retried");
        notices?.Post(CannotSaveNotice(e));
    }

    /// <summary>Lets go of the data folder, so another copy of the game may save there.</summary>
    public void Dispose()
    {
        folderLock?.Dispose();
        folderLock = null;
    }
}
