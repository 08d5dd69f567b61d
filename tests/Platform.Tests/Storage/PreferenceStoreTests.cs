namespace Ostrelan.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-prefs-").FullName;

    private string PathOf(string name = "prefs.json") => Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types()
    {
        var store = new PreferenceStore(PathOf());
        store.SetInt("count", 3);
        store.SetFloat("volume", 0.5f);
        store.SetFloat("whole", 2f);
        store.SetString("name", "Ådne \"quoted\"");
        store.Save();

        var reloaded = new PreferenceStore(PathOf());
        Assert.Equal(3, reloaded.GetInt("count"));
        Assert.Equal(0.5f, reloaded.GetFloat("volume"));
        Assert.Equal(2f, reloaded.GetFloat("whole"));
        Assert.Equal(0, reloaded.GetInt("whole", 0));
        Assert.Equal("Ådne \"quoted\"", reloaded.GetString("name"));
        Assert.Equal(7, reloaded.GetInt("name", 7));
        Assert.Equal(1.5f, reloaded.GetFloat("count", 1.5f));
    }

    [Fact]
    public void Delete_and_delete_all_persist()
    {
        var store = new PreferenceStore(PathOf());
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        Assert.False(new PreferenceStore(PathOf()).HasKey("a"));
        Assert.True(new PreferenceStore(PathOf()).HasKey("b"));
        store.DeleteAll();
        store.Save();
        Assert.Empty(new PreferenceStore(PathOf()).Keys);
    }

    [Fact]
    public void A_save_interrupted_half_way_leaves_the_old_file()
    {
        var store = new PreferenceStore(PathOf());
        store.SetString("profile", "old");
        store.Save();

        store.SetString("profile", "new");
        store.SaveInterrupt = _ => throw new IOException("power lost");
        Assert.Throws<IOException>(() => store.Save());

        Assert.Equal("old", new PreferenceStore(PathOf()).GetString("profile"));
        Assert.False(File.Exists(PathOf() + ".tmp"));
        Assert.True(store.IsDirty);

        store.SaveInterrupt = null;
        store.Save();
        Assert.Equal("new", new PreferenceStore(PathOf()).GetString("profile"));
    }

    [Theory]
    [InlineData("{\"int\": {\"a\": 1")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PathOf(), content);
        var store = new PreferenceStore(PathOf());
        Assert.Empty(store.Keys);
        Assert.True(File.Exists(PathOf() + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(PathOf() + ".corrupt"));
    }

    [Fact]
    public void Rows_of_the_wrong_kind_are_skipped_and_the_rest_kept()
    {
        File.WriteAllText(PathOf(), "{\"format\":1,\"int\":{\"a\":\"x\",\"b\":4,\"big\":1e20},\"string\":{\"s\":5,\"t\":\"ok\"}}");
        var store = new PreferenceStore(PathOf());
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("big"));
        Assert.Equal(4, store.GetInt("b"));
        Assert.False(store.HasKey("s"));
        Assert.Equal("ok", store.GetString("t"));
    }
}
