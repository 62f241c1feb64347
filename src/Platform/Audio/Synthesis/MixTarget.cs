namespace Platform.Audio.Synthesis;

/// <summary>
/// Where a piece mixed block by block goes: every frame is written once, in order, and a looping piece then adds
/// what rings past its end onto its start.
/// </summary>
public interface IMixTarget
{
    /// <summary>Frames from <paramref name="frame"/> on, interleaved stereo, written for the first time.</summary>
    void Write(int frame, ReadOnlySpan<float> stereo);

    /// <summary>Adds interleaved stereo frames onto frames already written.</summary>
    void Add(int frame, ReadOnlySpan<float> stereo);
}
