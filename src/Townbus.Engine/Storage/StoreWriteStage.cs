namespace Townbus.Engine.Storage;

/// <summary>Points inside a save where a test may stop the write as a crash would.</summary>
internal enum StoreWriteStage
{
    /// <summary>The new contents are on disk in a temp file; the store itself is untouched.</summary>
    TempWritten,

    /// <summary>The temp file has replaced the store; the folder entry is not yet flushed to disk.</summary>
    Replaced,
}
