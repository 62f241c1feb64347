/*
 * Streams samples to disk as they come: the constructor writes a header for zero frames, Write
 * appends and counts, and Dispose returns to write the header again with the final sizes.
 */
namespace Platform.Audio;

/// <summary>Writes interleaved stereo float samples to a 16-bit PCM WAV file, header patched on close.</summary>
public sealed class WavFileWriter : IDisposable
{
    private readonly BinaryWriter _writer;
    private readonly int _sampleRate;
    private long _frames;

    public WavFileWriter(string path, int sampleRate)
    {
        _sampleRate = sampleRate;
        _writer = new BinaryWriter(File.Create(path));
        WriteHeader();
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        foreach (float sample in interleavedStereo)
        {
            // Clamping first keeps the product within a short: -1 gives -32767 and 2 gives 32767.
            _writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }
        _frames += interleavedStereo.Length / 2;
    }

    private void WriteHeader()
    {
        const short channels = 2;
        const short bits = 16;
        // Capped so that 36 + dataBytes still fits an int; 44100 frames give 176400 bytes.
        int dataBytes = (int)Math.Min(int.MaxValue - 44, _frames * channels * (bits / 8));
        _writer.Write("RIFF"u8);
        _writer.Write(36 + dataBytes);
        _writer.Write("WAVE"u8);
        _writer.Write("fmt "u8);
        _writer.Write(16);
        _writer.Write((short)1);
        _writer.Write(channels);
        _writer.Write(_sampleRate);
        _writer.Write(_sampleRate * channels * (bits / 8));
        _writer.Write((short)(channels * (bits / 8)));
        _writer.Write(bits);
        _writer.Write("data"u8);
        _writer.Write(dataBytes);
    }

    public void Dispose()
    {
        // The header takes 44 bytes both times, so rewriting it leaves the samples after it
        // untouched.
        _writer.Seek(0, SeekOrigin.Begin);
        WriteHeader();
        _writer.Dispose();
    }
}
