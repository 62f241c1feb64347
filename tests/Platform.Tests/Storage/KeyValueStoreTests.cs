using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("store-test").FullName;

    private string PathOf => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_type_survives_a_flush_and_reload()
    {
        var log = Log.InMemory();
        var store = new KeyValueStore(PathOf, log);
        store.SetInt("Data2", 33);
        store.SetInt("big", int.MinValue);
        store.SetFloat("volume", 0.25f);
        store.SetString("Data1", "x\"y\\z é 漢");
        store.SetString("empty", "");
        store.Flush();

        var again = new KeyValueStore(PathOf, log);
        Assert.Equal(33, again.GetInt("Data2"));
        Assert.Equal(int.MinValue, again.GetInt("big"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("x\"y\\z é 漢", again.GetString("Data1"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_callers_default()
    {
        var store = new KeyValueStore(null, Log.InMemory());
        store.SetString("s", "text");
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void Delete_removes_a_key_for_good()
    {
        var store = new KeyValueStore(PathOf, Log.InMemory());
        store.SetInt("a", 1);
        store.Flush();
        store.DeleteKey("a");
        store.Flush();
        Assert.False(new KeyValueStore(PathOf, Log.InMemory()).HasKey("a"));
    }

    [Fact]
    public void A_flush_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        var store = new KeyValueStore(PathOf, Log.InMemory());
        store.SetInt("coins", 100);
        store.Flush();
        byte[] before = File.ReadAllBytes(PathOf);

        store.SetInt("coins", 5);
        store.BeforeReplace = _ => throw new IOException("power cut");
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(PathOf));
        Assert.Equal(100, new KeyValueStore(PathOf, Log.InMemory()).GetInt("coins"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"blob\":1}}}")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PathOf, content);
        var log = Log.InMemory();
        var store = new KeyValueStore(PathOf, log, () => new DateTime(2026, 12, 23, 13, 5, 9));

        Assert.False(store.HasKey("a"));
        string aside = PathOf + ".damaged-20261223-130509";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains(aside, StringComparison.Ordinal));

        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(content, File.ReadAllText(aside));
    }
}
