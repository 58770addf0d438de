namespace Townbus.Tests.Storage;

/// <summary>Sets environment variables for one test and puts back what was there before.</summary>
internal sealed class EnvironmentScope : IDisposable
{
    readonly Dictionary<string, string?> saved = new(StringComparer.Ordinal);

    public EnvironmentScope Set(string name, string? value)
    {
        if (!saved.ContainsKey(name)) saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
        return this;
    }

    public void Dispose()
    {
        foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
    }
}
