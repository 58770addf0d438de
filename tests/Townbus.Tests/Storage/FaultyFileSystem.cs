/*
 * Passes calls on to DiskFileSystem.Instance, or throws what a full, read-only or forbidden disk
 * would, depending on Failing. ThrowIfFailing counts the refusal and builds the exception, and its
 * callers decide which faults reach it. A full disk stops contents but not renames or opening; the
 * other two faults stop creating, replacing and opening. Streams from OpenAppend keep a reference
 * to this object, so a later change of Failing also reaches files already open.
 */
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

/// <summary>A disk that refuses writes the way a real one does, from the moment a test says so until it is "repaired".</summary>
public sealed class FaultyFileSystem : IFileSystem
{
    public enum Fault { None, DiskFull, NoPermission, ReadOnly }

    public Fault Failing { get; set; }

    /// <summary>Writes refused so far.</summary>
    public int Refusals { get; private set; }

    public void WriteNewFile(string path, ReadOnlySpan<byte> contents)
    {
        // A full disk still has room for a new, empty entry; only its bytes do not fit.
        if (Failing == Fault.DiskFull)
        {
            // The empty file really is created before the exception, so the caller has a leftover
            // to clean up. Writing zero bytes succeeds.
            DiskFileSystem.Instance.WriteNewFile(path, []);
            if (contents.Length > 0) ThrowIfFailing(path);
            return;
        }
        ThrowIfFailing(path);
        DiskFileSystem.Instance.WriteNewFile(path, contents);
    }

    public void Replace(string source, string destination, string? backup)
    {
        // A full disk lets the rename through, as it needs no room for contents. A refusal comes
        // before the real call, so both files stay as they were.
        if (Failing is Fault.NoPermission or Fault.ReadOnly) ThrowIfFailing(destination);
        DiskFileSystem.Instance.Replace(source, destination, backup);
    }

    public void FlushFolder(string folder) => DiskFileSystem.Instance.FlushFolder(folder);

    public Stream OpenAppend(string path)
    {
        if (Failing is Fault.NoPermission or Fault.ReadOnly) ThrowIfFailing(path);
        return new RefusingStream(DiskFileSystem.Instance.OpenAppend(path), this, path);
    }

    void ThrowIfFailing(string path)
    {
        if (Failing == Fault.None) return;
        Refusals++;
        // The number becomes the exception's HResult and is the Linux error code that goes with
        // the message. UnauthorizedAccessException does not derive from IOException, so a caller
        // has to handle both types.
        throw Failing switch
        {
            Fault.DiskFull => new IOException($"No space left on device : '{path}'", 28),
            Fault.ReadOnly => new IOException($"Read-only file system : '{path}'", 30),
            _ => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        };
    }

    /// <summary>A file already open, whose writes fail once the disk is full.</summary>
    sealed class RefusingStream(Stream inner, FaultyFileSystem disk, string path) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Read-only and permission faults do not stop a file that is already open. On a full
            // disk the throw comes first, so no part of the buffer is written.
            if (disk.Failing == Fault.DiskFull) disk.ThrowIfFailing(path);
            inner.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
