namespace Platform.Audio;

/// <summary>The mix's two groups, each with its own volume: a player sets music and sound effects apart.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
