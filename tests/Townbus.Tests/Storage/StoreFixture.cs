using System.Text;
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

/// <summary>A store folder for one test, with the log its stores write to.</summary>
internal sealed class StoreFixture : IDisposable
{
    readonly TempDirectory root = new();

    public StoreFixture()
    {
        Folder = Path.Combine(root.Path, "data");
    }

    public string Folder { get; }
    public Log Log { get; private set; } = new();
    public string StorePath => Path.Combine(Folder, PreferenceStore.FileName);
    public string BackupPath => StorePath + ".bak";

    /// <summary>Opens the store as a new run of the game would, with a fresh log.</summary>
    public PreferenceStore Open()
    {
        Log = new Log();
        return PreferenceStore.Open(Folder, Log);
    }

    /// <summary>Opens, writes the values and saves, as one earlier run of the game.</summary>
    public void SaveRun(params (string Key, int Value)[] values)
    {
        PreferenceStore store = Open();
        foreach (var (key, value) in values) store.SetInt(key, value);
        store.Flush();
    }

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public void Put(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(path, bytes);
    }

    public string[] Entries() =>
        Directory.EnumerateFileSystemEntries(Folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public string[] StoreLogLines() => Log.Lines.Where(l => l.StartsWith("store:", StringComparison.Ordinal)).ToArray();

    public void Dispose() => root.Dispose();
}
