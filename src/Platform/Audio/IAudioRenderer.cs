namespace Platform.Audio;

/// <summary>Produces the final mix for a sound device; called on the main thread from the frame loop, which feeds the device.</summary>
public interface IAudioRenderer
{
    /// <summary>Samples per second of the mix.</summary>
    int SampleRate { get; }

    /// <summary>Fills the buffer with interleaved stereo float samples; must not throw or allocate.</summary>
    void Render(Span<float> interleavedStereo);
}
