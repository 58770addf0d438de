using Townbus.Desktop.Cli;
using Townbus.Engine.Hosting;
using Townbus.Engine.Replays;
using Townbus.Game.Replays;

namespace Townbus.Desktop.Replays;

/// <summary>
/// The replay file a --record run writes. Dispose it while the game is still loaded: closing the
/// file takes one more look at the state.
/// </summary>
public sealed class ReplayRecording : IDisposable
{
    readonly ReplayRecorder recorder;
    readonly string path;
    readonly TextWriter errors;

    ReplayRecording(ReplayRecorder recorder, string path, TextWriter errors)
    {
        this.recorder = recorder;
        this.path = path;
        this.errors = errors;
    }

    /// <summary>Starts recording when the options ask for it; false, with one line said, when the file cannot be made.</summary>
    public static bool TryStart(GameRuntime runtime, LaunchOptions options, string scene, TextWriter errors, out ReplayRecording? recording)
    {
        recording = null;
        if (options.RecordPath is not string path) return true;
        FileStream file;
        try
        {
            file = new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"townbus: --record {path}: {e.Message}");
            return false;
        }
        ReplayStart start = ReplayStart.Of(runtime, options.Seed, scene, options.Level, options.Bus);
        recording = new ReplayRecording(new ReplayRecorder(runtime, file, start, () => GameStateDigest.Of(runtime)), path, errors);
        return true;
    }

    public void Dispose()
    {
        recorder.Dispose();
        if (recorder.Problem is string problem) errors.WriteLine($"townbus: the replay {path} could not be written to the end: {problem}");
    }
}
