/*
 * Serves a small content folder from a real host and requests paths that should and should not be
 * answered. InitializeAsync lays out the files, plants decoys containing the word "secret" outside
 * the content folder and adds symbolic links before the host starts. The tests then check the
 * status and that the word does not appear in a body. A last pair covers the name check behind
 * path segments and the address the host listens on.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;

namespace Ostrelan.Services.Tests;

/// <summary>The services on a free loopback port over a small content directory, with a secret file beside it.</summary>
public sealed class StaticDataHostTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-services-").FullName;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private WebApplication _app = null!;

    public async Task InitializeAsync()
    {
        // Content sits one level below the temporary folder, so the decoys beside it are outside
        // the served tree yet within reach of a few "..".
        var content = Path.Combine(_dir, "content");
        Write(Path.Combine(content, "env", "euwest", "data.json"), """[{"client":"44.0","data":"1","bundles":"b"}]""");
        Write(Path.Combine(content, "json", "1.2", "units.json"), "[]");
        Write(Path.Combine(content, "data", "news_feed.json"), """["news"]""");
        // Lies in a served folder but is not JSON, so asking for it must fail.
        Write(Path.Combine(content, "json", "1.2", "notes.txt"), "not served");
        Write(Path.Combine(_dir, "secret.json"), "secret");
        // Named to match the env route: "/env/..%2F..%2F/data.json", if decoded and followed,
        // would climb from content/env to this very file.
        Write(Path.Combine(_dir, "data.json"), "secret");
        Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
        Write(Path.Combine(_dir, "elsewhere", "units.json"), "secret");
        // Links planted in the content directory: two lead out of it, one stays inside.
        File.CreateSymbolicLink(Path.Combine(content, "data", "leak.json"), Path.Combine(_dir, "secret.json"));
        // A relative target is resolved from the link's own folder, so two steps up from
        // content/data reach the decoy.
        File.CreateSymbolicLink(Path.Combine(content, "data", "relative.json"), Path.Combine("..", "..", "secret.json"));
        // Here a folder in the middle of the path is the link, so checking only the last file for
        // being a link would miss it.
        Directory.CreateSymbolicLink(Path.Combine(content, "json", "2.0"), Path.Combine(_dir, "elsewhere"));
        // Points at another link whose own path is inside the content folder. Following a single
        // step would accept it; only the final target shows that it leads out.
        File.CreateSymbolicLink(Path.Combine(content, "data", "chain.json"), Path.Combine(content, "data", "leak.json"));
        File.CreateSymbolicLink(Path.Combine(content, "data", "alias.json"), Path.Combine(content, "data", "news_feed.json"));
        Directory.CreateSymbolicLink(Path.Combine(content, "json", "1.3"), Path.Combine(content, "json", "1.2"));

        _app = ServicesApp.Create(new ServicesOptions { Port = 0, ContentRoot = content, DataDir = Path.Combine(_dir, "installation") });
        await _app.StartAsync();
        // Port 0 lets the system pick a free port, so the address is known only once the host has
        // started.
        _client.BaseAddress = new Uri(_app.BaseAddress());
    }

    public async Task DisposeAsync()
    {
        // The host is stopped before its data folder is deleted from under it.
        await _app.StopAsync();
        await _app.DisposeAsync();
        _client.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The data routes take the name without its extension, so "news_feed" must find
    /// news_feed.json, with or without the "v3" prefix.
    /// </summary>
    [Theory]
    [InlineData("/env/euwest/data.json", "\"client\"")]
    [InlineData("/json/1.2/units.json", "[]")]
    [InlineData("/v3/data/news_feed", "news")]
    [InlineData("/data/news_feed", "news")]
    public async Task Serves_the_data_paths_as_json(string path, string expected)
    {
        using var response = await _client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(expected, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Mixes missing files with climbs written in plain, encoded and backslash form. HttpClient
    /// itself resolves the plain "/env/../data.json" to "/data.json" before sending, so the encoded
    /// rows are the ones that carry a climb to the server. The last row names an existing file, but
    /// with the extension the data route does not take.
    /// </summary>
    [Theory]
    [InlineData("/env/prod/data.json")]
    [InlineData("/json//units.json")]
    [InlineData("/json/1.2/notes.txt")]
    [InlineData("/json/1.2/missing.json")]
    [InlineData("/env/..%2F..%2F/data.json")]
    [InlineData("/env/%2E%2E/data.json")]
    [InlineData("/env/../data.json")]
    [InlineData("/json/..%2F..%2Fsecret.json/x.json")]
    [InlineData("/json/%2E%2E/..%5Csecret.json")]
    [InlineData("/json/1.2/..%2F..%2F..%2Fsecret.json")]
    [InlineData("/v3/data/..%2F..%2Fsecret")]
    [InlineData("/data/%2E%2E%5C..%5Csecret")]
    [InlineData("/v3/data/news_feed.json")]
    public async Task Serves_nothing_outside_the_content_directory_or_beside_the_data_paths(string path)
    {
        using var response = await _client.GetAsync(path);
        // Either status counts as a refusal; the body check makes sure that the refusal does not
        // leak a decoy's text.
        Assert.Contains(response.StatusCode, new[] { HttpStatusCode.NotFound, HttpStatusCode.BadRequest });
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("/data/leak", false)]
    [InlineData("/v3/data/relative", false)]
    [InlineData("/data/chain", false)]
    [InlineData("/json/2.0/units.json", false)]
    [InlineData("/data/alias", true)]
    [InlineData("/json/1.3/units.json", true)]
    public async Task A_link_is_served_only_when_its_real_location_is_inside_the_content_directory(string path, bool served)
    {
        using var response = await _client.GetAsync(path);
        string body = await response.Content.ReadAsStringAsync();
        // These paths are made of plain names, so a refused link must look exactly like a missing
        // file: 404 and nothing else.
        Assert.Equal(served ? HttpStatusCode.OK : HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain("secret", body);
    }

    /// <summary>
    /// A dot within a name is fine, as in "1.2", but a name of dots alone is not, whatever its
    /// length. Separators, a colon, a space, a non-ASCII letter and the empty name are refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("euwest", true)]
    [InlineData("1.2", true)]
    [InlineData("news_feed", true)]
    [InlineData("a-b", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("...", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:", false)]
    [InlineData("ä", false)]
    [InlineData("a b", false)]
    public void Path_segments_are_plain_names(string segment, bool plain) =>
        Assert.Equal(plain, ContentStore.IsPlainName(segment));

    /// <summary>
    /// The port differs on each run, so only the part before it is compared.
    /// </summary>
    [Fact]
    public void Listens_on_loopback_only() =>
        Assert.StartsWith("http://127.0.0.1:", _app.BaseAddress());
}
