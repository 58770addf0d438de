using System.Globalization;

namespace Townbus.Desktop.Window;

/// <summary>
/// The processor time the process's threads have run, in three groups: the software rasteriser's
/// threads, the main thread and the rest (the runtime, audio, the driver's own helpers): a frame that
/// waits on the rasteriser shows whether its pixels or its submission cost more. Read from the
/// kernel's per-thread run times; where there are none (not Linux), every figure is zero.
/// </summary>
public readonly record struct ProcessorTimes(double RasteriserSeconds, double MainSeconds, double OtherSeconds, int RasteriserThreads)
{
    const string TaskFolder = "/proc/self/task";

    /// <summary>The software rasteriser names its threads so.</summary>
    const string RasteriserPrefix = "llvmpipe";

    public static ProcessorTimes Now()
    {
        if (!Directory.Exists(TaskFolder)) return default;
        int main = Environment.ProcessId;
        double rasteriser = 0, mainThread = 0, other = 0;
        int rasteriserThreads = 0;
        foreach (string task in Directory.EnumerateDirectories(TaskFolder))
        {
            // A thread may end between listing and reading.
            double? seconds = RunSeconds(task);
            if (seconds is not double s) continue;
            if (Path.GetFileName(task) == main.ToString(CultureInfo.InvariantCulture)) mainThread += s;
            else if (Name(task).StartsWith(RasteriserPrefix, StringComparison.Ordinal)) { rasteriser += s; rasteriserThreads++; }
            else other += s;
        }
        return new ProcessorTimes(rasteriser, mainThread, other, rasteriserThreads);
    }

    /// <summary>The time run between <paramref name="start"/> and this.</summary>
    public ProcessorTimes Since(ProcessorTimes start)
        => new(RasteriserSeconds - start.RasteriserSeconds, MainSeconds - start.MainSeconds, OtherSeconds - start.OtherSeconds, RasteriserThreads);

    /// <summary>The figures per frame, for the benchmark's report.</summary>
    public string PerFrame(int frames, string indent = "  ")
    {
        double f = Math.Max(1, frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"{indent}processor per frame rasteriser {RasteriserSeconds * 1000 / f:0.00} ms ({RasteriserThreads} threads) main {MainSeconds * 1000 / f:0.00} ms other {OtherSeconds * 1000 / f:0.00} ms");
    }

    // The first figure of schedstat is the nanoseconds the thread has run.
    static double? RunSeconds(string task)
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(task, "schedstat"));
            int end = text.IndexOf(' ');
            return long.TryParse(end < 0 ? text : text[..end], NumberStyles.None, CultureInfo.InvariantCulture, out long ns) ? ns / 1e9 : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    static string Name(string task)
    {
        try { return File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }
}
