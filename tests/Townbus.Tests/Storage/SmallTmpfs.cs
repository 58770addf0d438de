/*
 * Mounts a size-limited tmpfs over a temporary folder, so that a test can meet a disk that is
 * really full or read-only. Check CanMount first: it tries a mount once, caches the answer for the
 * process, and the constructor throws where mounting fails. Run starts the mount and umount
 * programs and returns their exit code.
 */
using System.Diagnostics;

namespace Townbus.Tests.Storage;

/// <summary>A real, tiny tmpfs mounted for one test, where the machine lets the tests mount one (as root on Linux).</summary>
public sealed class SmallTmpfs : IDisposable
{
    static readonly Lazy<bool> canMount = new(Probe);
    readonly TempDirectory root = new();

    public SmallTmpfs(int kibibytes, bool readOnly = false)
    {
        Path = root.Path;
        if (!Mount(Path, kibibytes, readOnly)) throw new InvalidOperationException($"cannot mount a tmpfs on {Path}");
    }

    public string Path { get; }

    public static bool CanMount => canMount.Value;

    /// <summary>Writes one file until the disk refuses more.</summary>
    public void FillUp()
    {
        // CreateNew fails if the filler already exists, so this can be called once per mount.
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew);
        var block = new byte[4096];
        // The loop has no other exit: the refused write is its expected end.
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        // The lazy option detaches the mount even while files in it are open. It has to come
        // before the folder is deleted, because a mount point cannot be removed.
        Run("umount", "-l", Path);
        root.Dispose();
    }

    static bool Probe()
    {
        // Being root is not enough, since a container may still forbid mounting, hence the trial
        // below.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return false;
        using var trial = new TempDirectory();
        if (!Mount(trial.Path, 16, readOnly: false)) return false;
        Run("umount", trial.Path);
        return true;
    }

    static bool Mount(string path, int kibibytes, bool readOnly) =>
        Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k,mode=0755{(readOnly ? ",ro" : "")}", "tmpfs", path) == 0;

    static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        try
        {
            using Process p = Process.Start(info)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Any value but 0 makes Mount report failure, so a missing program counts as being
            // unable to mount.
            return -1;
        }
    }
}
