namespace Platform.Audio;

/// <summary>Produces the final mix for a sound device; called from the device's own thread.</summary>
public interface IAudioRenderer
{
    /// <summary>Samples per second of the mix.</summary>
    int SampleRate { get; }

    /// <summary>Fills the buffer with interleaved stereo float samples; must not throw or allocate.</summary>
    void Render(Span<float> interleavedStereo);
}
