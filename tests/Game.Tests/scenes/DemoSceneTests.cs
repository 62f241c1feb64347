/*
 * Runs the Demo scene headless through EngineHost, as the command line would, and checks what
 * comes out. Run writes the script to a temporary folder, collects the "demo" part of each dumped
 * JSON line and reads back the recorded audio. One test follows the panel's state through the
 * dumps, the other looks for a click in the sound.
 */
using System.Text.Json;
using PenguinCove;
using Platform.Hosting;

namespace Game.Tests.Scenes;

public class DemoSceneTests
{
    private static (List<JsonElement> Dumps, byte[] Wav) Run(string script)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"demo-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string scriptPath = Path.Combine(folder, "s.txt");
            string wavPath = Path.Combine(folder, "mix.wav");
            File.WriteAllText(scriptPath, script);
            var output = new StringWriter();
            int code = EngineHost.Run(["--headless", "--scene", "Demo", "--script", scriptPath, "--data-dir", folder, "--audio-out", wavPath],
                new PenguinCoveGame(), _ => throw new InvalidOperationException("headless only"), output, TextWriter.Null);
            Assert.Equal(0, code);
            var dumps = new List<JsonElement>();
            foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Clone detaches the element from its JsonDocument, so it stays usable on its own
                // in the returned list.
                dumps.Add(JsonDocument.Parse(line).RootElement.GetProperty("demo").Clone());
            }
            // The sound is read into memory here, before the finally block deletes the folder.
            return (dumps, File.ReadAllBytes(wavPath));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_open_button_opens_the_panel_and_the_close_button_closes_and_hides_it()
    {
        // The second dump comes 0.1 seconds after the close tap, while the panel is closed but
        // still active; the third comes a full second after it.
        var (dumps, _) = Run("1 tap-object Canvas/ButtonOpen\n2 dump\n2.5 tap-object Canvas/Panel/ButtonClose\n2.6 dump\n3.5 dump\n4 quit\n");

        Assert.True(dumps[0].GetProperty("panelOpen").GetBoolean());
        Assert.True(dumps[0].GetProperty("panelActive").GetBoolean());
        Assert.False(dumps[1].GetProperty("panelOpen").GetBoolean());
        Assert.True(dumps[1].GetProperty("panelActive").GetBoolean(), "the close animation is still playing");
        Assert.False(dumps[2].GetProperty("panelActive").GetBoolean(), "the close animation switches the panel off at its end");
    }

    [Fact]
    public void A_click_sounds_in_the_recorded_mix()
    {
        var (_, wav) = Run("1 tap-object Canvas/ButtonOpen\n2 quit\n");

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        int loudest = 0;
        // Samples are read as 16-bit values after a 44-byte header. The cast to int matters:
        // Math.Abs on a short throws for -32768.
        for (int i = 44; i + 1 < wav.Length; i += 2)
        {
            loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(wav, i)));
        }
        Assert.True(loudest > 1000, $"the loudest sample is {loudest}");
    }
}
