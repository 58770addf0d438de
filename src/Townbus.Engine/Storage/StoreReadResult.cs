namespace Townbus.Engine.Storage;

/// <summary>What reading one copy of the store gave: nothing there, its values, or why it cannot be used.</summary>
internal readonly record struct StoreReadResult(StoreReadKind Kind, Dictionary<string, int>? Values, string? Problem)
{
    public static StoreReadResult Missing { get; } = new(StoreReadKind.Missing, null, null);

    public static StoreReadResult Loaded(Dictionary<string, int> values) => new(StoreReadKind.Loaded, values, null);

    public static StoreReadResult Unusable(string problem) => new(StoreReadKind.Unusable, null, problem);
}
