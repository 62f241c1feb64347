/*
 * Exercises SettingsFile against real files on disk, covering defaults, saved text, broken input,
 * symbolic links and character escaping. Most tests change values through one instance, call Save,
 * then open a second instance on the same path, so what is read back has to come from the file and
 * not from memory. The others plant a file first, or compare the saved text with what
 * Utf8JsonWriter produces.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case sees
    /// another's file; Dispose removes the directory with whatever was left in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-test").FullName;

    private string PathOf => Path.Combine(_dir, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_value_read_with_its_default_is_written_so_the_file_lists_what_can_be_changed()
    {
        var settings = new SettingsFile(PathOf, Log.InMemory());
        Assert.Equal(1280, settings.GetInt("window.width", 1280));
        settings.SetBool("ads.testAds", true);
        settings.Save();

        var again = new SettingsFile(PathOf, Log.InMemory());
        // The fallback differs from the stored value, so 1280 can only come from the file, where
        // the earlier GetInt put it without any SetInt.
        Assert.Equal(1280, again.GetInt("window.width", 0));
        Assert.True(again.GetBool("ads.testAds", false));
    }

    [Fact]
    public void Every_kind_of_value_is_written_as_plain_json_and_read_back()
    {
        var settings = new SettingsFile(PathOf, Log.InMemory());
        settings.SetInt("window.width", -1280);
        settings.SetBool("window.fullscreen", false);
        settings.SetString("keys.cast", "say \"hi\" <b>é</b>");
        // No SetFloat is called: reading with a default is what puts this key in the file.
        Assert.Equal(0.8f, settings.GetFloat("ads.local.loadDelaySeconds", 0.8f));
        settings.Save();

        Assert.Equal(
            "{\n  \"ads.local.loadDelaySeconds\": 0.8,\n  \"keys.cast\": \"say \\u0022hi\\u0022 \\u003Cb\\u003E\\u00E9\\u003C/b\\u003E\",\n"
            + "  \"window.fullscreen\": false,\n  \"window.width\": -1280\n}",
            File.ReadAllText(PathOf).ReplaceLineEndings("\n"));
        var again = new SettingsFile(PathOf, Log.InMemory());
        Assert.Equal(-1280, again.GetInt("window.width", 0));
        Assert.False(again.GetBool("window.fullscreen", true));
        Assert.Equal("say \"hi\" <b>é</b>", again.GetString("keys.cast", ""));
        Assert.Equal(0.8f, again.GetFloat("ads.local.loadDelaySeconds", 0));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        // Written as raw bytes so the mark is certain to be there; a rejected file would give the
        // default of 1280.
        File.WriteAllBytes(PathOf, [.. "\uFEFF"u8, .. "{\"window.width\": 800}"u8]);
        Assert.Equal(800, new SettingsFile(PathOf, Log.InMemory()).GetInt("window.width", 1280));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        File.WriteAllText(PathOf, "{ \"window.width\": 800, oops");
        var log = Log.InMemory();
        var settings = new SettingsFile(PathOf, log);

        Assert.Equal(1280, settings.GetInt("window.width", 1280));
        // Gives Save a changed value to write, so the untouched text below shows that Save held
        // back.
        settings.SetInt("window.width", 640);
        settings.Save();

        Assert.Equal("{ \"window.width\": 800, oops", File.ReadAllText(PathOf));
        Assert.Contains(log.Lines, l => l.Contains("using the defaults this run", StringComparison.Ordinal));
    }

    [UnixFact("symbolic links")]
    public void A_link_to_the_file_is_followed_and_stays_a_link()
    {
        string target = Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, "dotfiles")).FullName, "penguin.json");
        File.WriteAllText(target, "{\"window.width\": 800}");
        File.CreateSymbolicLink(PathOf, target);

        var settings = new SettingsFile(PathOf, Log.InMemory());
        settings.SetInt("window.width", 1024);
        settings.Save();

        // LinkTarget is null for an ordinary file, so this fails if saving replaces the link.
        Assert.Equal(target, new FileInfo(PathOf).LinkTarget);
        Assert.Equal(1024, new SettingsFile(target, Log.InMemory()).GetInt("window.width", 0));
    }

    public static TheoryData<string> Texts()
    {
        var texts = new TheoryData<string> { "", "é", "\u2028", "😀", "Space, Enter, Gamepad.A" };
        // Adds all 128 ASCII characters, control characters, quote and backslash included, each
        // between two letters.
        for (char c = '\0'; c < 0x80; c++)
        {
            texts.Add($"a{c}b");
        }
        return texts;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_file_is_written_exactly_as_the_json_writer_writes_it(string text)
    {
        var settings = new SettingsFile(PathOf, Log.InMemory());
        settings.SetString("keys.cast", text);
        // The text is also used as a key, so property names are tested for escaping as well as
        // values.
        settings.SetString(text, "name");
        settings.SetInt("window.width", 800);
        settings.SetFloat("ads.local.loadDelaySeconds", 0.8f);
        settings.SetBool("ads.testAds", true);
        settings.Save();

        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it, so the block must end before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // The text's place varies: "Space, ..." sorts before "ads..." because upper-case
            // letters come first in ordinal order, while "é" sorts last.
            foreach (var key in new[] { "ads.local.loadDelaySeconds", "ads.testAds", "keys.cast", "window.width", text }.Order(StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                switch (key)
                {
                    case "ads.local.loadDelaySeconds":
                        writer.WriteNumberValue(0.8f);
                        break;
                    case "ads.testAds":
                        writer.WriteBooleanValue(true);
                        break;
                    case "keys.cast":
                        writer.WriteStringValue(text);
                        break;
                    case "window.width":
                        writer.WriteNumberValue(800);
                        break;
                    default:
                        writer.WriteStringValue("name");
                        break;
                }
            }
            writer.WriteEndObject();
        }
        Assert.Equal(Encoding.UTF8.GetString(buffer.WrittenSpan), File.ReadAllText(PathOf));
        Assert.Equal(text, new SettingsFile(PathOf, Log.InMemory()).GetString("keys.cast", "?"));
    }
}
