using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

// Saves the progress store in the given folder as fast as it can, until it is killed. Every save
// sets all keys to the next number, so a store that holds two numbers at once is a torn save.
// "saved N" is printed after save N has returned, before save N+1 starts.
if (args.Length != 2 || !int.TryParse(args[1], out int keyCount) || keyCount < 1)
{
    Console.Error.WriteLine("usage: Townbus.StoreWriter FOLDER KEYS");
    return 2;
}

var log = new Log();
PreferenceStore store = PreferenceStore.Open(args[0], log);
if (!store.IsPersistent)
{
    Console.Error.WriteLine(string.Join('\n', log.Lines));
    return 1;
}
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (int save = store.GetInt("Key0") + 1; ; save++)
{
    for (int key = 0; key < keyCount; key++) store.SetInt("Key" + key, save);
    store.Flush();
    if (store.IsDirty)
    {
        Console.Error.WriteLine(string.Join('\n', log.Lines));
        return 1;
    }
    output.WriteLine($"saved {save}");
}
