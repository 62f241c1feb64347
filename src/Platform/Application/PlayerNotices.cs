namespace Platform.Application;

/// <summary>Something the player must be told in a message popup: a title and one or two plain sentences.</summary>
public readonly record struct PlayerNotice(string Title, string Message);

/// <summary>
/// Notices for the player, posted by the engine (the store, the host) and taken by the game, which shows each one
/// once. Whoever posts decides that a case is told only once a run.
/// </summary>
public sealed class PlayerNotices
{
    private readonly Queue<PlayerNotice> _waiting = new();

    public int Count => _waiting.Count;

    public void Post(string title, string message) => _waiting.Enqueue(new PlayerNotice(title, message));

    /// <summary>The oldest notice not yet taken, which is then gone.</summary>
    public bool TryTake(out PlayerNotice notice) => _waiting.TryDequeue(out notice);
}
