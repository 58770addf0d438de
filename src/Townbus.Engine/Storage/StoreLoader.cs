using Townbus.Engine.Platform;

namespace Townbus.Engine.Storage;

/// <summary>
/// Finds the last good copy of the store: the store itself, else its backup, else nothing. An unusable
/// copy is renamed out of the way, never deleted, and reported in one line that says what comes next.
/// </summary>
internal sealed class StoreLoader
{
    readonly StoreFolder folder;
    readonly Log log;
    readonly bool canRename;

    public StoreLoader(StoreFolder folder, Log log, bool canRename)
    {
        this.folder = folder;
        this.log = log;
        this.canRename = canRename;
    }

    /// <summary>Values that came from the backup, not from the store, and so are not in the store's file yet.</summary>
    public bool CameFromBackup { get; private set; }

    /// <summary>True when there was progress but no copy of it could be used, so the game starts from the defaults.</summary>
    public bool WasReset { get; private set; }

    /// <summary>False when an unusable copy could not be moved aside, so saving over it would destroy it.</summary>
    public bool SafeToSave { get; private set; } = true;

    public Dictionary<string, int> Load()
    {
        StoreReadResult store = StoreFileReader.Read(folder.StorePath);
        if (store.Kind == StoreReadKind.Loaded) return store.Values!;

        StoreReadResult backup = StoreFileReader.Read(folder.BackupPath);
        if (store.Kind == StoreReadKind.Unusable)
            SetAside(folder.StorePath, store.Problem!, NextStep(backup));
        else if (backup.Kind == StoreReadKind.Loaded)
            log.Write($"store: {folder.StorePath} is missing; continuing from the backup {folder.BackupPath}");

        if (backup.Kind == StoreReadKind.Unusable) SetAside(folder.BackupPath, backup.Problem!, "starting from defaults");
        if (backup.Kind != StoreReadKind.Loaded)
        {
            WasReset = store.Kind == StoreReadKind.Unusable || backup.Kind == StoreReadKind.Unusable;
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        CameFromBackup = true;
        return backup.Values!;
    }

    string NextStep(StoreReadResult backup) => backup.Kind switch
    {
        StoreReadKind.Loaded => $"continuing from the backup {folder.BackupPath}",
        StoreReadKind.Unusable => "the backup is unusable too",
        _ => "starting from defaults",
    };

    void SetAside(string entry, string problem, string nextStep)
    {
        string? aside = null;
        string? renameProblem = "the folder cannot be written";
        if (canRename) aside = AsideCopy.Move(entry, out renameProblem);
        if (aside is not null)
        {
            log.Write($"store: {entry} is unusable ({problem}); moved it to {aside}; {nextStep}");
            return;
        }
        SafeToSave = false;
        log.Write($"store: {entry} is unusable ({problem}) and was left in place ({renameProblem}); {nextStep}; progress is kept in memory for this run");
    }
}
