/*
 * Measures sound in two ways and prints the figures: the game's own clips, each also written out
 * as a WAV, or a recorded stereo mix read from disk. Both paths bring the sound to one form,
 * interleaved left and right floats, and hand it to Figures.Of, which takes a whole sound or a
 * slice of one. Levels stay linear until they are printed or compared, when Db turns them into
 * decibels. The exit code is 0 once the figures are printed, even if single clips failed, 1 when
 * clips were not ready in time and 2 for arguments that match no mode.
 */
using System.Diagnostics;
using System.Globalization;
using PenguinCove.Audio;
using Platform.Audio;

// Listening aids: figures a player's ear would notice, from the game's own clips or from a recorded mix.
//   clips DIR   make every clip as the game does, write each to DIR/NAME.wav and print its figures
//   mix FILE    print the figures of a WAV written with --audio-out
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
return args switch
{
    ["clips", string dir] => Clips(dir),
    ["mix", string file] => Mix(file),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: AudioCheck clips DIR | AudioCheck mix FILE.wav");
    return 2;
}

static int Clips(string dir)
{
    Directory.CreateDirectory(dir);
    // Started before the clips are first touched, so the ready times include whatever
    // GameSounds.All itself costs.
    var clock = Stopwatch.StartNew();
    var clips = GameSounds.All;
    // The game makes some clips only when they first play (the fishing tune); here every one is asked for.
    foreach (var clip in clips.Values)
    {
        clip.Prepare();
    }
    // When each clip is ready, watched without doing anything else meanwhile.
    var ready = new Dictionary<string, double>();
    while (ready.Count < clips.Count)
    {
        if (clock.Elapsed > TimeSpan.FromMinutes(5))
        {
            Console.Error.WriteLine($"clips not made in 5 minutes: {string.Join(", ", clips.Keys.Where(n => !ready.ContainsKey(n)))}");
            return 1;
        }
        foreach (var (name, clip) in clips)
        {
            // A failed clip counts as settled too, otherwise the loop would wait out the five
            // minutes for it.
            if (!ready.ContainsKey(name) && (clip.IsReady || clip.Failure is not null))
            {
                ready[name] = clock.Elapsed.TotalMilliseconds;
            }
        }
        Thread.Sleep(1);
    }
    Console.WriteLine($"{"clip",-16} {"ready ms",9} {"seconds",8} {"peak dB",8} {"RMS dB",7} {"loud dB",8} {"start",6} {"seam",7} {"in max",7} {"in p999",8}");
    foreach (var (name, clip) in clips)
    {
        if (clip.Failure is Exception failure)
        {
            Console.WriteLine($"{name}: could not be made: {failure}");
            continue;
        }
        double readyMs = ready[name];
        var stereo = ToStereo(clip);
        using (var writer = new WavFileWriter(Path.Combine(dir, name + ".wav"), clip.SampleRate))
        {
            writer.Write(stereo);
        }
        var figures = Figures.Of(stereo, clip.SampleRate);
        var (seam, inMax, inP999) = Seam(stereo);
        Console.WriteLine($"{name,-16} {readyMs,9:0} {clip.LengthSeconds,8:0.000} {Db(figures.Peak),8:0.0} {Db(figures.Rms),7:0.0} {Db(figures.LoudestTenth),8:0.0} {figures.FirstSoundMs,5:0}ms {seam,7:0.0000} {inMax,7:0.0000} {inP999,8:0.0000}");
    }
    Console.WriteLine("ready: since the first clip was asked for, on the one sound worker; loud: RMS of the loudest 100 ms;");
    Console.WriteLine("start: first sample above -40 dB; seam: jump from the last sample to the first, against the jumps inside (max, 99.9th percentile)");
    return 0;
}

static int Mix(string file)
{
    var (samples, rate) = ReadWav(file);
    var figures = Figures.Of(samples, rate);
    int frames = samples.Length / 2;
    Console.WriteLine($"{file}: {frames / (double)rate:0.00} s, peak {Db(figures.Peak):0.0} dBFS, RMS {Db(figures.Rms):0.0} dBFS, {figures.FullScale} samples at full scale, largest jump {figures.LargestJump:0.000}");
    Console.WriteLine("second  RMS dB  peak dB");
    for (int s = 0; s * rate < frames; s++)
    {
        // Indexes count floats, two a frame, and the last slice is cut to what remains: 110250
        // frames at 44100 Hz give two whole seconds and a slice of 22050 frames.
        var second = samples.AsSpan(2 * s * rate, 2 * Math.Min(rate, frames - (s * rate)));
        var f = Figures.Of(second, rate);
        Console.WriteLine($"{s,6} {Db(f.Rms),7:0.0} {Db(f.Peak),8:0.0}");
    }
    Console.WriteLine("silent stretches (100 ms windows under -60 dB, 0.5 s or longer):");
    foreach (var (from, to) in Silences(samples, rate))
    {
        Console.WriteLine($"  {from:0.0}-{to:0.0} s");
    }
    return 0;
}

// A mono sample goes to both channels, which leaves peak and RMS as they were; a stereo clip's
// array is handed on as it is.
static float[] ToStereo(AudioClip clip)
{
    var samples = clip.ToFloats();
    if (clip.Channels == 2)
    {
        return samples;
    }
    var stereo = new float[samples.Length * 2];
    for (int i = 0; i < samples.Length; i++)
    {
        stereo[2 * i] = stereo[(2 * i) + 1] = samples[i];
    }
    return stereo;
}

// Sets the step a loop makes, from the last frame back to the first, against the steps between
// neighbouring frames, each channel on its own. Needs two frames or more, since the results are
// picked out of the sorted jumps. 44100 frames give 88198 jumps, and the 99.9th percentile is the
// one at index 88109.
static (double Seam, double Max, double P999) Seam(float[] stereo)
{
    int frames = stereo.Length / 2;
    var jumps = new double[(frames - 1) * 2];
    for (int i = 0; i + 1 < frames; i++)
    {
        jumps[2 * i] = Math.Abs(stereo[2 * (i + 1)] - stereo[2 * i]);
        jumps[(2 * i) + 1] = Math.Abs(stereo[(2 * (i + 1)) + 1] - stereo[(2 * i) + 1]);
    }
    double seam = Math.Max(Math.Abs(stereo[0] - stereo[2 * (frames - 1)]), Math.Abs(stereo[1] - stereo[(2 * (frames - 1)) + 1]));
    Array.Sort(jumps);
    return (seam, jumps[^1], jumps[(int)(jumps.Length * 0.999)]);
}

// Joins neighbouring quiet windows into one stretch, timed by window number. Quiet from window 3
// until sound returns in window 9 gives 0.3 to 0.9 s and is reported; sound returning in window 5
// gives only 0.2 s and is dropped.
static IEnumerable<(double From, double To)> Silences(float[] samples, int rate)
{
    int window = rate / 10;
    int frames = samples.Length / 2;
    double? start = null;
    for (int w = 0; w * window < frames; w++)
    {
        var part = samples.AsSpan(2 * w * window, 2 * Math.Min(window, frames - (w * window)));
        bool silent = Db(Figures.Of(part, rate).Rms) < -60;
        double at = w * 0.1;
        if (silent && start is null)
        {
            start = at;
        }
        else if (!silent && start is double from)
        {
            if (at - from >= 0.5)
            {
                yield return (from, at);
            }
            start = null;
        }
    }
    // A stretch still open at the end has no loud window to close it, so it ends at the sound's
    // true length, as the last window may be a short one.
    if (start is double last && (frames / (double)rate) - last >= 0.5)
    {
        yield return (last, frames / (double)rate);
    }
}

// Reads from fixed offsets: channels at 22, rate at 24, data size at 40, 16-bit samples from 44.
// This holds only for a plain 44-byte header with no extra chunk before the data.
static (float[] Samples, int Rate) ReadWav(string file)
{
    using var reader = new BinaryReader(File.OpenRead(file));
    reader.BaseStream.Seek(22, SeekOrigin.Begin);
    short channels = reader.ReadInt16();
    int rate = reader.ReadInt32();
    if (channels != 2)
    {
        throw new InvalidDataException($"{file}: {channels} channels; the mix is stereo");
    }
    reader.BaseStream.Seek(40, SeekOrigin.Begin);
    int bytes = reader.ReadInt32();
    var samples = new float[bytes / 2];
    for (int i = 0; i < samples.Length; i++)
    {
        samples[i] = reader.ReadInt16() / 32767f;
    }
    return (samples, rate);
}

// The logarithm of zero is minus infinity, so silence maps to -120, which also passes the -60 test
// in Silences. A level of 1 is 0 dB, 0.5 about -6 dB.
static double Db(double level) => level <= 0 ? -120 : 20 * Math.Log10(level);

internal readonly record struct Figures(double Peak, double Rms, double LoudestTenth, double FirstSoundMs, int FullScale, double LargestJump)
{
    public static Figures Of(ReadOnlySpan<float> stereo, int rate)
    {
        double peak = 0, sum = 0, largestJump = 0;
        int fullScale = 0;
        double firstSound = -1;
        for (int i = 0; i < stereo.Length; i++)
        {
            double a = Math.Abs(stereo[i]);
            peak = Math.Max(peak, a);
            sum += a * a;
            if (a >= 32766 / 32767.0)
            {
                fullScale++;
            }
            if (firstSound < 0 && a > 0.01)
            {
                // The integer division comes first and gives the frame: index 8821 is frame 4410,
                // 100 ms at 44100 Hz. The result stays -1 when no sample exceeds 0.01, which is
                // -40 dB.
                firstSound = i / 2 * 1000.0 / rate;
            }
            if (i >= 2)
            {
                // Two back is the same channel one frame earlier; one back would compare left with
                // right.
                largestJump = Math.Max(largestJump, Math.Abs(stereo[i] - stereo[i - 2]));
            }
        }
        // Doubling after the division keeps the window even, so each slice starts on a left
        // sample: 8820 floats at 44100 Hz.
        int window = rate / 10 * 2;
        double loudest = 0;
        for (int start = 0; start < stereo.Length; start += window)
        {
            var part = stereo.Slice(start, Math.Min(window, stereo.Length - start));
            double s = 0;
            foreach (float v in part)
            {
                s += v * v;
            }
            loudest = Math.Max(loudest, Math.Sqrt(s / part.Length));
        }
        return new Figures(peak, Math.Sqrt(sum / Math.Max(1, stereo.Length)), loudest, firstSound, fullScale, largestJump);
    }
}
