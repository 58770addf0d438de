namespace Townbus.Engine.Storage;

/// <summary>What reading a file without trusting it gave: nothing there, its bytes, or why it cannot be used.</summary>
public readonly record struct BoundedFileRead(bool Missing, byte[]? Bytes, string? Problem)
{
    public static BoundedFileRead Absent { get; } = new(true, null, null);

    public static BoundedFileRead Read(byte[] bytes) => new(false, bytes, null);

    public static BoundedFileRead Unusable(string problem) => new(false, null, problem);
}
