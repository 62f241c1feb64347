using Platform.Core;

namespace Platform.Hosting;

/// <summary>What a game hands the host: its name, its first scene and a set-up that fills a new world.</summary>
public interface IGame
{
    string Name { get; }

    string FirstScene { get; }

    /// <summary>Folder name under the per-user data folder.</summary>
    string DataFolderName { get; }

    /// <summary>Registers scenes, pictures, draw passes and dump state; an asset error ends the start-up.</summary>
    void Setup(World world, HostOptions options);
}

/// <summary>A backend that cannot start; the message says what is missing and what to do.</summary>
public sealed class BackendStartException(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
