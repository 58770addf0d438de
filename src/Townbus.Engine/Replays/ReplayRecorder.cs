using Townbus.Engine.Hosting;
using Townbus.Engine.Input;

namespace Townbus.Engine.Replays;

/// <summary>
/// Records a game as it runs: its start, each logic frame's input as a change against the frame
/// before, and the state's hashes every <see cref="ReplayFormat.CheckpointFrames"/> frames. A disk
/// that fails stops the recording, never the game: <see cref="Problem"/> says why.
/// </summary>
public sealed class ReplayRecorder : IFrameTap, IDisposable
{
    readonly GameRuntime runtime;
    readonly Stream output;
    readonly Func<IReadOnlyList<StatePart>> digest;
    readonly MemoryStream pending = new();
    readonly BinaryWriter writer;
    readonly StateHasher checksum = new();
    readonly Dictionary<string, int> names = new(StringComparer.Ordinal);
    FrameInput last = FrameInput.Idle;
    int frames;
    int checkedAt;
    bool finished;

    /// <summary>Starts recording the frames of <paramref name="runtime"/> to <paramref name="output"/>, which it then owns.</summary>
    public ReplayRecorder(GameRuntime runtime, Stream output, ReplayStart start, Func<IReadOnlyList<StatePart>> digest)
    {
        this.runtime = runtime;
        this.output = output;
        this.digest = digest;
        writer = new BinaryWriter(pending, ReplayFormat.Text);
        WriteStart(start, digest().Select(p => p.Name).ToArray());
        runtime.FrameTap = this;
    }

    /// <summary>Why the recording stopped early, or null while it is whole.</summary>
    public string? Problem { get; private set; }

    public void InputTaken(InputState input)
    {
        if (finished) return;
        FrameInput now = FrameInput.Capture(input, runtime.Platform.NetworkReachable);
        FrameChanges changes = now.ChangesFrom(last);
        writer.Write((byte)(ReplayFormat.FrameTag | (byte)changes));
        WriteChanges(now, changes);
        last = now;
        // Counted as it is written: a frame that never ends (the game failed in it) is still in the file.
        frames++;
    }

    public void FrameEnded()
    {
        if (finished) return;
        if (frames % ReplayFormat.CheckpointFrames == 0) WriteCheckpoint();
        Emit(flushToDisk: frames % ReplayFormat.CheckpointFrames == 0);
    }

    public void ButtonPressed(string objectName)
    {
        if (finished) return;
        writer.Write(ReplayFormat.PressTag);
        WriteName(objectName);
    }

    /// <summary>Closes the file: a last checkpoint, the end and the checksum. Call it while the game is still loaded.</summary>
    public void Finish()
    {
        if (finished) return;
        if (ReferenceEquals(runtime.FrameTap, this)) runtime.FrameTap = null;
        if (checkedAt != frames) WriteCheckpoint();
        writer.Write(ReplayFormat.EndTag);
        writer.Write7BitEncodedInt(frames);
        Emit(flushToDisk: false);
        finished = true;
        if (Problem is not null) return;
        var trailer = new byte[ReplayFormat.TrailerBytes];
        BitConverter.TryWriteBytes(trailer, checksum.Hash);
        ReplayFormat.EndMark.CopyTo(trailer, 4);
        Write(() => { output.Write(trailer); output.Flush(); });
    }

    public void Dispose()
    {
        Finish();
        writer.Dispose();
        output.Dispose();
    }

    void WriteStart(ReplayStart start, IReadOnlyList<string> partNames)
    {
        writer.Write(ReplayFormat.Magic);
        writer.Write(ReplayFormat.Version);
        writer.Write(start.Seed);
        writer.Write(start.Scene);
        writer.Write(start.Level ?? 0);
        writer.Write(start.Bus ?? "");
        writer.Write(start.NetworkReachable);
        writer.Write7BitEncodedInt(start.LaunchOptions.Count);
        foreach ((string name, string value) in start.LaunchOptions.OrderBy(o => o.Key, StringComparer.Ordinal))
        {
            writer.Write(name);
            writer.Write(value);
        }
        writer.Write(start.Ads.LatencySeconds);
        writer.Write(start.Ads.FillRate);
        writer.Write(start.Ads.InterstitialSeconds);
        writer.Write(start.Ads.RewardedVideoSeconds);
        writer.Write7BitEncodedInt(start.Progress.Count);
        foreach ((string key, int value) in start.Progress.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.Write(key);
            writer.Write(value);
        }
        writer.Write7BitEncodedInt(partNames.Count);
        foreach (string name in partNames) writer.Write(name);
        Emit(flushToDisk: true);
    }

    void WriteChanges(FrameInput now, FrameChanges changes)
    {
        if (changes.HasFlag(FrameChanges.Keys))
        {
            writer.Write7BitEncodedInt(now.HeldKeys.Count);
            foreach (string key in now.HeldKeys) WriteName(key);
        }
        if (changes.HasFlag(FrameChanges.Axes))
        {
            writer.Write7BitEncodedInt(now.Axes.Count);
            foreach ((string axis, float value) in now.Axes)
            {
                WriteName(axis);
                writer.Write(value);
            }
        }
        if (changes.HasFlag(FrameChanges.Pointer)) { writer.Write(now.Pointer.X); writer.Write(now.Pointer.Y); }
        if (changes.HasFlag(FrameChanges.WindowSize)) { writer.Write(now.WindowSize.X); writer.Write(now.WindowSize.Y); }
        if (changes.HasFlag(FrameChanges.Tilt)) writer.Write(now.Tilt);
        if (changes.HasFlag(FrameChanges.Gamepad)) writer.Write(now.GamepadActive);
        if (changes.HasFlag(FrameChanges.Network)) writer.Write(now.NetworkReachable);
    }

    // A key or axis name is written once; after that it is its number in the order first written.
    void WriteName(string name)
    {
        if (names.TryGetValue(name, out int known))
        {
            writer.Write7BitEncodedInt(known);
            return;
        }
        writer.Write7BitEncodedInt(names.Count);
        writer.Write(name);
        names.Add(name, names.Count);
    }

    void WriteCheckpoint()
    {
        writer.Write(ReplayFormat.CheckpointTag);
        writer.Write7BitEncodedInt(frames);
        foreach (StatePart part in digest()) writer.Write(part.Hash);
        checkedAt = frames;
    }

    void Emit(bool flushToDisk)
    {
        writer.Flush();
        int length = (int)pending.Length;
        if (length == 0) return;
        checksum.Add(pending.GetBuffer().AsSpan(0, length));
        if (Problem is null)
            Write(() =>
            {
                output.Write(pending.GetBuffer(), 0, length);
                if (flushToDisk) output.Flush();
            });
        pending.SetLength(0);
    }

    void Write(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Problem = e.Message;
        }
    }
}
