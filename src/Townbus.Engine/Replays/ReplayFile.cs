/*
 * Turns the bytes of a replay back into its start, one full input per frame, the checkpoints and
 * the button presses. Load fetches the bytes within a size limit and hands them to Read, which
 * checks the envelope before it parses anything. Parsing is then one forward pass: the start, the
 * part names, and records up to the end record. Frames store only changes and names are numbered
 * as they first appear, so each read depends on those before it and must keep the order in which
 * ReplayRecorder writes.
 */
using System.Numerics;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Storage;

namespace Townbus.Engine.Replays;

/// <summary>A replay read back and checked: its start, every frame's input and the checkpoints.</summary>
public sealed class ReplayFile
{
    public ReplayFile(ReplayStart start, IReadOnlyList<string> partNames, IReadOnlyList<FrameInput> frames, IReadOnlyList<Checkpoint> checkpoints, IReadOnlyList<ButtonPress> presses)
    {
        Start = start;
        PartNames = partNames;
        Frames = frames;
        Checkpoints = checkpoints;
        Presses = presses;
    }

    public ReplayStart Start { get; }
    /// <summary>
    /// Entry i names the part whose hash is entry i of each checkpoint's Hashes.
    /// </summary>
    public IReadOnlyList<string> PartNames { get; }
    /// <summary>
    /// Frames count from 1 elsewhere, so frame n is at index n - 1.
    /// </summary>
    public IReadOnlyList<FrameInput> Frames { get; }
    public IReadOnlyList<Checkpoint> Checkpoints { get; }

    /// <summary>Buttons pressed between frames, in order.</summary>
    public IReadOnlyList<ButtonPress> Presses { get; }

    /// <summary>Reads a replay file; anything that keeps it from playing is a <see cref="ReplayFileException"/>.</summary>
    public static ReplayFile Load(string path)
    {
        BoundedFileRead file = BoundedFileReader.Read(path, ReplayFormat.MaxFileBytes);
        if (file.Missing) throw new ReplayFileException($"the replay {path} does not exist");
        if (file.Problem is string problem) throw new ReplayFileException($"the replay {path} cannot be played: {problem}");
        return Read(file.Bytes!, path);
    }

    public static ReplayFile Read(byte[] bytes, string name)
    {
        // Must come first: it proves there are enough bytes for the preamble and trailer, so the
        // stream length below cannot go negative.
        CheckEnvelope(bytes, name);
        // The stream stops before the trailer, so its length marks the end of the records for
        // ReadRecords and for the bound in ReadList.
        var reader = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - ReplayFormat.TrailerBytes), ReplayFormat.Text);
        try
        {
            reader.ReadBytes(ReplayFormat.PreambleBytes);
            ReplayStart start = ReadStart(reader);
            string[] parts = ReadList(reader, r => r.ReadString());
            return ReadRecords(reader, start, parts, name);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or System.Text.DecoderFallbackException or ArgumentException)
        {
            // Only low-level read errors are reworded here. A ReplayFileException from ReadRecords
            // is not among the caught types, so its more exact message gets through.
            throw Corrupt(name, "its records cannot be read");
        }
    }

    static void CheckEnvelope(byte[] bytes, string name)
    {
        ReadOnlySpan<byte> all = bytes;
        ReadOnlySpan<byte> magic = ReplayFormat.Magic;
        if (all.Length < ReplayFormat.PreambleBytes)
        {
            // A short file counts as cut off if it agrees with the magic as far as it goes: "TB",
            // "TBRP" plus one byte, or no bytes at all. "XY" is not a replay.
            if (magic.StartsWith(all) || all.StartsWith(magic)) throw Truncated(name);
            throw new ReplayFileException($"{name} is not a Townbus replay");
        }
        if (!all.StartsWith(magic)) throw new ReplayFileException($"{name} is not a Townbus replay");
        ushort version = BitConverter.ToUInt16(bytes, magic.Length);
        // Checked ahead of the end mark and checksum, so a file in a later format is reported as
        // newer and not as damaged.
        if (version > ReplayFormat.Version)
            throw new ReplayFileException($"{name} was recorded by a newer Townbus (replay format {version}; this one plays up to {ReplayFormat.Version})");
        if (version == 0) throw Corrupt(name, "its format number is 0");
        if (all.Length < ReplayFormat.PreambleBytes + ReplayFormat.TrailerBytes || !all.EndsWith(ReplayFormat.EndMark)) throw Truncated(name);
        int body = all.Length - ReplayFormat.TrailerBytes;
        // The checksum fills the first four trailer bytes, just before the end mark, and covers
        // everything ahead of it, magic and version included.
        uint stored = BitConverter.ToUInt32(bytes, body);
        if (stored != ReplayFormat.Checksum(all[..body])) throw Corrupt(name, "its checksum does not match");
    }

    static ReplayStart ReadStart(BinaryReader r)
    {
        int seed = r.ReadInt32();
        string scene = r.ReadString();
        int level = r.ReadInt32();
        string bus = r.ReadString();
        bool network = r.ReadBoolean();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Assigning by key lets the last of two equal names win, where Add would throw.
        foreach ((string k, string v) in ReadList(r, x => (x.ReadString(), x.ReadString()))) options[k] = v;
        // Initialisers run in the order written, so reordering these would swap the values.
        var ads = new AdSettings { LatencySeconds = r.ReadSingle(), FillRate = r.ReadSingle(), InterstitialSeconds = r.ReadSingle(), RewardedVideoSeconds = r.ReadSingle() };
        var progress = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((string k, int v) in ReadList(r, x => (x.ReadString(), x.ReadInt32()))) progress[k] = v;
        // The recorder writes a missing level as 0 and a missing bus as "", so both turn back into
        // null here.
        return new ReplayStart
        {
            Seed = seed, Scene = scene, Level = level == 0 ? null : level, Bus = bus.Length == 0 ? null : bus,
            NetworkReachable = network, LaunchOptions = options, Ads = ads, Progress = progress,
        };
    }

    static ReplayFile ReadRecords(BinaryReader r, ReplayStart start, string[] parts, string name)
    {
        var frames = new List<FrameInput>();
        var checkpoints = new List<Checkpoint>();
        // A press belongs to the frame that follows it: one read after 3 frames gets BeforeFrame
        // 4.
        var presses = new List<ButtonPress>();
        var names = new List<string>();
        // The recorder compares its first frame with Idle too, so both sides must start from the
        // same input.
        FrameInput last = FrameInput.Idle;
        Stream stream = r.BaseStream;
        while (stream.Position < stream.Length)
        {
            byte tag = r.ReadByte();
            if ((tag & ReplayFormat.FrameTag) != 0)
            {
                if ((tag & ~(ReplayFormat.FrameTag | (byte)FrameChanges.All)) != 0) throw Corrupt(name, $"frame {frames.Count + 1} has an unknown mark");
                // The low seven bits are the change flags: tag 0x85 is a frame with Pointer (4)
                // and Keys (1) changed.
                last = ReadFrame(r, last, (FrameChanges)(tag & (byte)FrameChanges.All), names);
                frames.Add(last);
            }
            else if (tag == ReplayFormat.CheckpointTag)
            {
                int frame = r.Read7BitEncodedInt();
                // A checkpoint must name the frame just read and come later than the previous one,
                // because ReplayPlayer walks the list once with a single index.
                if (frame != frames.Count || (checkpoints.Count > 0 && frame <= checkpoints[^1].Frame))
                    throw Corrupt(name, $"a checkpoint names frame {frame} after frame {frames.Count}");
                // ToArray reads the hashes at once; left lazy, they would be read later from the
                // wrong position. The record holds no count, so the number of parts decides how
                // many there are.
                checkpoints.Add(new Checkpoint(frame, Enumerable.Range(0, parts.Length).Select(_ => r.ReadUInt32()).ToArray()));
            }
            else if (tag == ReplayFormat.PressTag) presses.Add(new ButtonPress(frames.Count + 1, ReadName(r, names)));
            else if (tag == ReplayFormat.EndTag)
            {
                int count = r.Read7BitEncodedInt();
                // The end record repeats the frame count, so a lost or extra frame shows up here.
                if (count != frames.Count) throw Corrupt(name, $"it ends after {frames.Count} frames but says {count}");
                if (stream.Position != stream.Length) throw Corrupt(name, "there is more after its end");
                return new ReplayFile(start, parts, frames, checkpoints, presses);
            }
            else throw Corrupt(name, $"after frame {frames.Count} comes an unknown record");
        }
        throw Corrupt(name, "its end record is missing");
    }

    /// <summary>
    /// Fields are read in flag order, as WriteChanges writes them. With no flags set the previous
    /// instance itself is returned, so neighbouring frames may share one object.
    /// </summary>
    static FrameInput ReadFrame(BinaryReader r, FrameInput last, FrameChanges changes, List<string> names)
    {
        FrameInput now = last;
        // A change to the keys or axes carries the whole new list, not the difference.
        if (changes.HasFlag(FrameChanges.Keys)) now = now with { HeldKeys = ReadList(r, x => ReadName(x, names)) };
        if (changes.HasFlag(FrameChanges.Axes)) now = now with { Axes = ReadList(r, x => new KeyValuePair<string, float>(ReadName(x, names), x.ReadSingle())) };
        if (changes.HasFlag(FrameChanges.Pointer)) now = now with { Pointer = new Vector2(r.ReadSingle(), r.ReadSingle()) };
        if (changes.HasFlag(FrameChanges.WindowSize)) now = now with { WindowSize = new Vector2(r.ReadSingle(), r.ReadSingle()) };
        if (changes.HasFlag(FrameChanges.Tilt)) now = now with { Tilt = r.ReadSingle() };
        if (changes.HasFlag(FrameChanges.Gamepad)) now = now with { GamepadActive = r.ReadBoolean() };
        if (changes.HasFlag(FrameChanges.Network)) now = now with { NetworkReachable = r.ReadBoolean() };
        return now;
    }

    /// <summary>
    /// Keys, axes and pressed buttons share one table. The first name comes as 0 plus its text and
    /// later as 0 alone; with one name known, 1 brings a new name and 2 is an error. A negative
    /// number fails in the list lookup, and Read reports that as damage.
    /// </summary>
    static string ReadName(BinaryReader r, List<string> names)
    {
        int index = r.Read7BitEncodedInt();
        if (index < names.Count) return names[index];
        if (index > names.Count) throw new FormatException("a name's number is not known yet");
        string name = r.ReadString();
        names.Add(name);
        return name;
    }

    // A count is checked against the bytes left, so a damaged count cannot ask for gigabytes.
    static T[] ReadList<T>(BinaryReader r, Func<BinaryReader, T> read)
    {
        int count = r.Read7BitEncodedInt();
        // This bound holds only while each item takes at least one byte: with 10 bytes left, a
        // count of 12 cannot be true.
        if (count < 0 || count > r.BaseStream.Length - r.BaseStream.Position) throw new FormatException("a count runs past the end");
        var items = new T[count];
        for (int i = 0; i < count; i++) items[i] = read(r);
        return items;
    }

    static ReplayFileException Truncated(string name) => new($"{name} is cut short: it is not a whole replay");

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    static ReplayFileException Corrupt(string name, string why) => new($"{name} is damaged: {why}");
}
