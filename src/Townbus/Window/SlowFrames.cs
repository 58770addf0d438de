using System.Globalization;
using System.Text;

namespace Townbus.Desktop.Window;

/// <summary>
/// The few slowest frames of a run, each with its phases and with what else happened in it: garbage collections
/// and methods compiled. A low 1 % is made of such frames; their phases say which part of the frame to look at,
/// and a collection or a burst of compiling in them names a cause outside the frame's own work.
/// </summary>
public sealed class SlowFrames
{
    public const int Kept = 5;

    public readonly record struct Frame(double[] PhaseSeconds, int Collections, int Gen2Collections, long MethodsCompiled)
    {
        public double Seconds => PhaseSeconds.Sum();
    }

    readonly List<Frame> frames = new();
    int collectionsAtStart, gen2AtStart;
    long compiledAtStart;

    /// <summary>Notes the collector's and the compiler's counts as a frame starts.</summary>
    public void BeginFrame()
    {
        collectionsAtStart = GC.CollectionCount(0);
        gen2AtStart = GC.CollectionCount(2);
        compiledAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
    }

    /// <summary>Keeps the frame that just ended if it is among the slowest.</summary>
    public void EndFrame(double[] phaseSeconds)
    {
        double seconds = phaseSeconds.Sum();
        if (frames.Count == Kept && seconds <= frames[^1].Seconds) return;
        var frame = new Frame((double[])phaseSeconds.Clone(), GC.CollectionCount(0) - collectionsAtStart,
            GC.CollectionCount(2) - gen2AtStart, System.Runtime.JitInfo.GetCompiledMethodCount() - compiledAtStart);
        int at = frames.FindIndex(f => f.Seconds < seconds);
        frames.Insert(at < 0 ? frames.Count : at, frame);
        if (frames.Count > Kept) frames.RemoveAt(Kept);
    }

    public IReadOnlyList<Frame> Slowest => frames;

    public void Clear() => frames.Clear();

    public string Report(string indent, IReadOnlyList<string> phaseNames)
    {
        var b = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        b.Append(indent).Append("slowest frames (with the collections and methods compiled during each):");
        foreach (Frame f in frames)
        {
            b.Append(string.Create(c, $"\n{indent}  {f.Seconds * 1000,6:0.0} ms:"));
            for (int i = 0; i < phaseNames.Count; i++) b.Append(string.Create(c, $" {phaseNames[i]} {f.PhaseSeconds[i] * 1000:0.00}"));
            b.Append(string.Create(c, $"; {f.Collections} collections ({f.Gen2Collections} full), {f.MethodsCompiled} methods compiled"));
        }
        return b.ToString();
    }
}
