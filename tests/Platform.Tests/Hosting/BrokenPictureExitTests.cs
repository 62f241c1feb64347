/*
 * Checks that a PictureException thrown by the backend ends EngineHost.Run with the broken-asset
 * exit code and a single line on the error writer. EmptyGame supplies one scene with nothing in
 * it, so the picture error is the only thing of note in the run. FailingBackend throws at the
 * chosen call: at start, at the beginning of a frame or while presenting one.
 */
using Platform.Art;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Hosting;

public class BrokenPictureExitTests
{
    private sealed class EmptyGame : IGame
    {
        public string Name => "broken-test";

        public string FirstScene => "Empty";

        public string DataFolderName => "broken-test";

        /// <summary>
        /// The name registered has to match FirstScene, which is the scene the host is told to
        /// open.
        /// </summary>
        public void Setup(World world, HostOptions options) => world.Scenes.Register("Empty", _ => { });
    }

    /// <summary>A window backend whose picture check fails at one point of the run.</summary>
    private sealed class FailingBackend(string when, int frame) : IBackend
    {
        private int _frames;

        public bool IsHeadless => false;

        public bool CloseRequested => false;

        public void Start(World world) => Fail("start");

        public float BeginFrame(World world)
        {
            // Counted before the check, so the first frame is number 1 and "begin" with 5 throws
            // inside the fifth BeginFrame.
            _frames++;
            Fail("begin");
            return 1f / 60f;
        }

        public void Present(World world, RenderList list) => Fail("present");

        private void Fail(string point)
        {
            // Start runs before any frame is counted, so the frame number is ignored for it. For
            // "present" with 3, two frames are presented and the third throws.
            if (point == when && (point == "start" || _frames >= frame))
            {
                throw new PictureException("broken-fish", "the SVG cannot be read (XmlException: bad)");
            }
        }

        public void RequestScreenshot(string path)
        {
        }

        public void Dispose()
        {
        }
    }

    [Theory]
    [InlineData("start", 0)]
    [InlineData("begin", 1)]
    [InlineData("begin", 5)]
    [InlineData("present", 3)]
    public void A_broken_picture_found_at_any_point_ends_the_run_with_exit_5_and_one_line(string when, int frame)
    {
        // A fresh name for each case keeps runs from sharing a data folder.
        string folder = Path.Combine(Path.GetTempPath(), $"broken-picture-{Guid.NewGuid():N}");
        try
        {
            var error = new StringWriter();
            // The limit of 20 frames lies beyond each failing frame, so a run in which the error
            // got lost would still end, and then fail on the exit code.
            int code = EngineHost.Run(["--frames", "20", "--data-dir", folder], new EmptyGame(), _ => new FailingBackend(when, frame), TextWriter.Null, error);

            Assert.Equal(ExitCodes.BrokenAsset, code);
            // The host puts the game's name in front of the exception's message. Trimming the
            // entries removes the carriage return of Windows line ends.
            Assert.Equal(["broken-test: Picture \"broken-fish\" cannot be loaded: the SVG cannot be read (XmlException: bad)."],
                error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            // The folder is created by the run, if at all, and deleting a missing one would throw
            // and hide the test's own result.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
