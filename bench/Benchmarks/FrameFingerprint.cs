/*
 * Plays a scene through the host and reduces its draw lists to hashes that can be compared between
 * builds. The host drives HashingBackend, which passes the work on to a headless backend:
 * BeginFrame decides whether the frame is drawn, and Present relies on that decision when it
 * hashes the list. Each value goes into two running hashes, one restarted whenever a second's line
 * is printed and one kept for the whole run, which Run prints after the host returns successfully.
 */
using System.Globalization;
using PenguinCove;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;

namespace Benchmarks;

/// <summary>
/// A fingerprint of what a level shows, for telling whether a change to the frame kept play exactly the same: a run
/// through the host (seed 1 unless given, a new data folder, an optional script), with every tenth frame drawn and every field
/// of its draw list hashed to the bit. The other frames run undrawn, as a headless run's do. Prints one hash a
/// second of play and one for the whole run; two builds that play alike print the same lines.
/// </summary>
public static class FrameFingerprint
{
    private const int DrawnEvery = 10;

    public static int Run(TextWriter output, string scene, double seconds, string? scriptPath, int seed = 1)
    {
        // A new folder keeps saved progress from an earlier run from changing what this one shows.
        string dataDir = Directory.CreateTempSubdirectory("penguin-fingerprint").FullName;
        try
        {
            List<string> args = ["--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir,
                "--seconds", seconds.ToString(CultureInfo.InvariantCulture)];
            if (scriptPath is not null)
            {
                args.AddRange(["--script", scriptPath]);
            }
            var backend = new HashingBackend(output);
            var errors = new StringWriter();
            int exit = EngineHost.Run([.. args], new PenguinCoveGame(), _ => backend, TextWriter.Null, errors);
            if (exit != ExitCodes.Ok)
            {
                output.WriteLine($"{scene}: the run ended with exit code {exit} ({errors.ToString().Trim().Split('\n')[^1]})");
                return 1;
            }
            output.WriteLine($"{scene} whole run: {backend.Whole:x16}");
            return 0;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class HashingBackend(TextWriter output) : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        private ulong _second = Offset;
        private long _lastSecond;
        private const ulong Offset = 14695981039346656037;

        public ulong Whole { get; private set; } = Offset;

        public bool IsHeadless => true;

        public bool CloseRequested => false;

        public bool DrawsFrame { get; private set; }

        public void Start(World world) => _inner.Start(world);

        public float BeginFrame(World world)
        {
            // A count of 9 gives 10 and is drawn; 0 to 8 are not. Set here because Present reads
            // it later in the same frame.
            DrawsFrame = (world.Time.FrameCount + 1) % DrawnEvery == 0;
            return _inner.BeginFrame(world);
        }

        public void Present(World world, RenderList list)
        {
            if (DrawsFrame)
            {
                foreach (ref readonly var item in list.Items)
                {
                    Hash(item);
                }
            }
            // The check follows the hashing, so the frame that crosses into a new second still
            // belongs to the line of the old one. Frames after the last crossing get no line of
            // their own and show only in the whole-run hash.
            long second = (long)world.Time.UnscaledTime;
            if (second != _lastSecond)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_lastSecond,3} s {_second:x16}"));
                _lastSecond = second;
                _second = Offset;
            }
            _inner.Present(world, list);
        }

        private void Hash(in DrawCommand c)
        {
            // Packs the small fields into one word: a byte each for kind, fill and align, then one
            // bit a flag from bit 24. The three enums must stay below 256 or they would run into
            // their neighbours.
            Mix((ulong)c.Kind | ((ulong)c.Fill << 8) | ((ulong)c.Align << 16) | (c.FlipX ? 1UL << 24 : 0) | (c.FlipY ? 1UL << 25 : 0)
                | (c.RichText ? 1UL << 26 : 0) | (c.Wrap ? 1UL << 27 : 0) | (c.Bold ? 1UL << 28 : 0));
            Mix(c.Sprite?.Name);
            Mix(c.Text);
            Mix(c.Source?.Path);
            Mix(c.Position.X, c.Position.Y);
            Mix(c.Size.X, c.Size.Y);
            Mix(c.Pivot.X, c.Pivot.Y);
            Mix(c.RotationDegrees, c.FillAmount);
            Mix(c.Color.R, c.Color.G);
            Mix(c.Color.B, c.Color.A);
            Mix(c.FontSize, c.FillOrigin);
            Mix(c.ClipRect.Min.X, c.ClipRect.Min.Y);
            Mix(c.ClipRect.Size.X, c.ClipRect.Size.Y);
        }

        private void Mix(float a, float b) => Mix(((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b));

        /// <summary>
        /// The cast to uint stops a negative number's sign bits from spreading over the float in
        /// the upper half.
        /// </summary>
        private void Mix(float a, int b) => Mix(((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | (uint)b);

        private void Mix(string? text)
        {
            // The length goes first so that "ab" then "c" hashes unlike "a" then "bc"; null counts
            // as -1, which sets it apart from an empty string.
            Mix((ulong)(text?.Length ?? -1));
            foreach (char ch in text ?? "")
            {
                Mix(ch);
            }
        }

        /// <summary>
        /// The FNV-1a step, taken on 64-bit words instead of bytes. The product is meant to wrap,
        /// and the order of calls matters, so reordering the fields in Hash changes every printed
        /// hash of a drawn frame.
        /// </summary>
        private void Mix(ulong value)
        {
            _second = (_second ^ value) * 1099511628211;
            Whole = (Whole ^ value) * 1099511628211;
        }

        public void RequestScreenshot(string path) => _inner.RequestScreenshot(path);

        public void Dispose() => _inner.Dispose();
    }
}
