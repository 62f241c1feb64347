namespace Platform.Audio;

/// <summary>A sound as mono PCM samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] monoSamples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = monoSamples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float LengthSeconds => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} {LengthSeconds:0.###} s";
}
