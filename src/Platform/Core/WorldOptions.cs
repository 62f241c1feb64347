using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Core;

/// <summary>What a world is made with.</summary>
public sealed class WorldOptions
{
    public int? Seed { get; init; }
    public Log? Log { get; init; }
    public KeyValueStore? Store { get; init; }
    public SettingsFile? Settings { get; init; }

    /// <summary>Under strict mode the first unhandled error in a component is kept for the host to end the run.</summary>
    public bool Strict { get; init; }
}
