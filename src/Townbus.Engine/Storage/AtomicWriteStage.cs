namespace Townbus.Engine.Storage;

/// <summary>Points inside an atomic write where a test may stop it as a crash would.</summary>
public enum AtomicWriteStage
{
    /// <summary>The new contents are on disk in a temp file; the file itself is untouched.</summary>
    TempWritten,

    /// <summary>The temp file has replaced the file; the folder entry is not yet on the disk.</summary>
    Replaced,
}
