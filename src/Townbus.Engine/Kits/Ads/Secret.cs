namespace Townbus.Engine.Kits.Ads;

/// <summary>
/// A value that must never be seen: a network's signature. It prints as a mark saying whether it
/// is set, so a log line, an error or a debugger view that formats it shows nothing of it.
/// </summary>
public sealed class Secret
{
    readonly string? value;

    Secret(string? value) => this.value = value;

    public static Secret None { get; } = new(null);

    public static Secret Of(string value) => new(value ?? throw new ArgumentNullException(nameof(value)));

    public bool IsSet => value is not null;

    /// <summary>The value itself, for the one call that hands it to its network; never for display.</summary>
    public string Reveal() => value ?? throw new InvalidOperationException("The secret is not set.");

    public override string ToString() => IsSet ? "(secret, set)" : "(secret, not set)";
}
