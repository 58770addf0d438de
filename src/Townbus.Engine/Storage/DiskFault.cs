namespace Townbus.Engine.Storage;

/// <summary>Why the disk refused a write, in words for the player.</summary>
public static class DiskFault
{
    // Linux's error numbers, which .NET carries in an IOException's HResult.
    const int NoPermission = 1, AccessDenied = 13, NoSpace = 28, ReadOnlyFileSystem = 30, QuotaExceeded = 122;

    public static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission was refused",
        IOException { HResult: NoSpace } => "the disk is full",
        IOException { HResult: QuotaExceeded } => "the disk quota is used up",
        IOException { HResult: ReadOnlyFileSystem } => "the disk is read-only",
        IOException { HResult: NoPermission or AccessDenied } => "permission was refused",
        _ => e.Message,
    };
}
