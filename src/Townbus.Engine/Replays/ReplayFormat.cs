using System.Text;

namespace Townbus.Engine.Replays;

/// <summary>
/// The replay file, version 1, little-endian:
/// <list type="bullet">
/// <item>"TBRP", a 16-bit version;</item>
/// <item>the start: seed, scene, level (0 for none), bus ("" for none), network, launch options,
///   ad settings, saved progress, and the names of the state's parts;</item>
/// <item>records: a frame (tag 0x80 | <see cref="FrameChanges"/>, then only what changed, in the order
///   of the flags), a
///   checkpoint every <see cref="CheckpointFrames"/> frames and after the last (0x40, frame, one
///   hash per part), a button pressed between frames by name (0x10, before the frame it precedes),
///   and the end (0x20, frame count);</item>
/// <item>a 32-bit FNV-1a checksum of everything before it, and "TBND".</item>
/// </list>
/// Counts and string lengths are 7-bit encoded; a file cut short lacks the closing mark.
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 1;
    public const int CheckpointFrames = 60;
    public const byte FrameTag = 0x80, CheckpointTag = 0x40, EndTag = 0x20, PressTag = 0x10;

    public static readonly byte[] Magic = "TBRP"u8.ToArray();
    public static readonly byte[] EndMark = "TBND"u8.ToArray();

    /// <summary>Magic and version.</summary>
    public const int PreambleBytes = 6;

    /// <summary>Checksum and end mark.</summary>
    public const int TrailerBytes = 8;

    /// <summary>Larger files are refused rather than read: a day of play is well under this.</summary>
    public const int MaxFileBytes = 512 * 1024 * 1024;

    public static readonly Encoding Text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static uint Checksum(ReadOnlySpan<byte> bytes) => new StateHasher().Add(bytes).Hash;
}
