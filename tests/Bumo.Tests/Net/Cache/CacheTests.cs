/*
 * Drives the download cache through a running app and checks the outcome both in the returned
 * asset and on disk under the platform's data folder. Each test has its own NetApp aimed at the
 * shared service, and Fetch turns the cache's callbacks into a plain return value by running the
 * app until the callback comes. To show that nothing was sent, a test points the channel's
 * SourceUrl or the entity's Path at the loopback counter and expects its request list to stay
 * empty. Expected bytes are read from the media files beside the test binaries.
 */
using Stage;
using Stage.Assets;
using Stage.Audio;
using Stage.UI;

namespace OrvFramework.Tests.Net.Cache;

/// <summary>The download cache against the real service's media, and a counting loopback server where "no network" must be shown.</summary>
[Collection(ServiceCollection.Name)]
public sealed class CacheTests : IDisposable
{
    private readonly ServiceFixture _service;
    private readonly NetApp _app;
    private readonly LoopbackServer _counter = new();

    public CacheTests(ServiceFixture service)
    {
        _service = service;
        _app = new NetApp(service.BaseUrl);
        // Addresses of thumbs and tracks are built on this SourceUrl, so it must be set before the
        // first fetch. A test that changes it later redirects the downloads that follow.
        _app.Sys.CurrChannelConfig.SourceUrl = service.MediaUrl;
    }

    public void Dispose()
    {
        _app.Dispose();
        _counter.Dispose();
    }

    private static CacheComponent Cache => GameEntry.Cache;

    private string CacheRoot => Path.Combine(_app.App.Engine.Platform.DataFolder, "Cache");

    private static byte[] Media(string relative) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "BumoServiceMedia", relative));

    /// <summary>
    /// Completion has its own flag because null is a valid result, the one a failed or refused
    /// fetch gives. Waiting for a non-null result would never end in those cases. The callback must
    /// come, so this cannot be used for an entity that does not complete.
    /// </summary>
    private T? Fetch<T>(Action<BaseAction<T?>> start) where T : class
    {
        T? result = null;
        var done = false;
        start(r =>
        {
            result = r;
            done = true;
        });
        _app.WaitFor(() => done);
        return result;
    }

    [Fact]
    public void The_first_fetch_writes_the_local_copy_and_the_second_reads_it_without_the_network()
    {
        var progress = new List<float>();
        var first = Fetch<Sprite>(done => Cache.CacheSprite(7, done, progress.Add));
        var sprite = Assert.IsType<Sprite>(first);
        Assert.True(sprite.Texture.Width > 0 && sprite.Texture.Height > 0);
        Assert.Equal(new TextureRect(0, 0, sprite.Texture.Width, sprite.Texture.Height), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        // The list must hold something before its last entry is read; that last report has to be
        // exactly 1, even if earlier ones are fractions.
        Assert.NotEmpty(progress);
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        var local = Path.Combine(CacheRoot, "thumb", "7.jpg");
        Assert.Equal(Media("thumb/7.jpg"), File.ReadAllBytes(local));
        // One file in the folder means no partial or temporary download was left beside the
        // picture.
        Assert.Single(Directory.EnumerateFiles(Path.GetDirectoryName(local)!));

        // From here a download would reach the counter, so its empty request list shows that the
        // second sprite came from disk. The id is now the text "7", which must lead to the same
        // 7.jpg as the number 7 did.
        _app.Sys.CurrChannelConfig.SourceUrl = _counter.Url + "/media/";
        var again = new List<float>();
        Assert.NotNull(Fetch<Sprite>(done => Cache.CacheSprite("7", done, again.Add)));
        Assert.Empty(_counter.Requests);
        Assert.Equal(1f, again[^1]);
        _app.Forms.AssertNoErrors();
    }

    [Fact]
    public void A_missing_track_gives_a_null_clip_and_the_log_line_and_writes_nothing()
    {
        Assert.Null(Fetch<AudioClip>(done => Cache.CacheAudio("no-such-track", done)));
        // Both lines are compared by their start alone, since the text after the address or after
        // error= is not fixed by this test.
        Assert.Contains(_app.Errors, e => e.StartsWith("声音资源不存在 name=no-such-track path=" + _service.MediaUrl, StringComparison.Ordinal));
        Assert.Contains(_app.Errors, e => e.StartsWith("下载失败url=>" + _service.MediaUrl + "audio/no-such-track.mp3 error=", StringComparison.Ordinal));
        var audio = Path.Combine(CacheRoot, "audio");
        // The audio folder may exist after the failure, but it must have no entry in it.
        Assert.False(Directory.Exists(audio) && Directory.EnumerateFileSystemEntries(audio).Any());
        Assert.False(Cache.CheckAudio(404));
    }

    [Fact]
    public void A_NONE_entity_never_completes_and_asks_for_nothing()
    {
        var called = false;
        // Both callbacks set the same flag, so a report of progress would fail the test just as
        // completion would.
        Cache.CacheAsset(new AssetEntity { Name = "x", Path = _counter.Url + "/x", Category = AssetCategory.NONE }, _ => called = true, _ => called = true);
        _app.App.StepSeconds(1);
        Assert.False(called);
        Assert.Empty(_counter.Requests);
        // The routine is back in the pool although it never completed, so such an entity does not
        // use up a routine.
        Assert.Equal(1, _app.ClassPool.IdleCount<CacheRoutine>());
    }

    [Fact]
    public void A_track_decodes_and_clearing_its_category_removes_the_folder_with_its_files()
    {
        var clip = Assert.IsType<AudioClip>(Fetch<AudioClip>(done => Cache.CacheAudio(1, done)));
        Assert.True(clip.Length > 0.5f, $"clip of {clip.Length} s");
        Assert.True(Cache.CheckAudio(1));
        // The cache did not download this file. It must still go, because clearing a category
        // deletes its folder and not just known entries; kept.jpg shows that the deletion stops at
        // that category.
        File.WriteAllText(Path.Combine(CacheRoot, "audio", "other.mp3"), "x");
        Directory.CreateDirectory(Path.Combine(CacheRoot, "thumb"));
        File.WriteAllText(Path.Combine(CacheRoot, "thumb", "kept.jpg"), "x");

        Cache.ClearCache(AssetCategory.AUDIO);
        Assert.False(Directory.Exists(Path.Combine(CacheRoot, "audio")));
        Assert.False(Cache.CheckAudio(1));
        Assert.True(File.Exists(Path.Combine(CacheRoot, "thumb", "kept.jpg")));
        Cache.ClearCache();
        Assert.False(Directory.Exists(CacheRoot));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("C:outside")]
    [InlineData("")]
    public void A_name_that_could_leave_its_folder_is_refused_before_any_file_or_network_use(string name)
    {
        Directory.CreateDirectory(CacheRoot);
        // This is where the first name would lead: "../outside" under the thumb folder becomes
        // thumb/../outside.jpg, which is outside.jpg in the cache root. A read would return it, a
        // download would overwrite it and ClearCache would delete it, so its unchanged text rules
        // out the last two.
        var sentinel = Path.Combine(CacheRoot, "outside.jpg");
        File.WriteAllText(sentinel, "keep");
        var entity = new AssetEntity { Name = name, Path = _counter.Url + "/thumb/x.jpg", Category = AssetCategory.THUMB };

        Assert.Null(Fetch<object>(done => Cache.CacheAsset(entity, null, done)));
        Assert.Null(Fetch<Sprite>(done => Cache.CacheSprite(name, done)));
        Cache.ClearCache(entity);
        Assert.False(Cache.CheckCache(entity, out var path));
        Assert.Equal("", path);

        Assert.Empty(_counter.Requests);
        Assert.Equal("keep", File.ReadAllText(sentinel));
        // The sentinel is still the sole entry, so not even an empty thumb folder was made for the
        // refused names.
        Assert.Equal([sentinel], Directory.EnumerateFileSystemEntries(CacheRoot));
    }

    [Fact]
    public void The_avatar_is_fetched_anew_every_time_and_cleared_when_it_cannot_be_had()
    {
        var account = GameEntry.Data.User.AccountEntity;
        account.OpenId = "42";
        account.ImgHead = _service.MediaUrl + "thumb/head-1.jpg";
        var local = Path.Combine(CacheRoot, "thumb", "Head42.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        // An ordinary cached picture would be served from here. The byte comparison below can pass
        // only if the avatar was downloaded again over it.
        File.WriteAllText(local, "an older picture");
        var node = new SceneObject("Avatar");
        node.AddComponent<RectTransform>();
        var image = node.AddComponent<Image>();
        image.Color = Stage.Color.FromHex("#1B1208"); // a placeholder icon's tint

        GameEntry.Data.User.SetImage(image);
        _app.WaitFor(() => image.Sprite is not null);
        Assert.Equal(Media("thumb/head-1.jpg"), File.ReadAllBytes(local));
        Assert.Equal(Stage.Color.White, image.Color); // the photo is shown untinted

        var shown = image.Sprite;
        account.ImgHead = "";
        GameEntry.Data.User.SetImage(image);
        // A blank address must leave the shown picture alone; the ten steps give an unwanted
        // change time to appear.
        _app.App.Step(10);
        Assert.Same(shown, image.Sprite);

        account.ImgHead = _service.MediaUrl + "thumb/no-such-head.jpg";
        GameEntry.Data.User.SetImage(image);
        // A failed download clears the image and also deletes the local copy, so an outdated head
        // is not left to be shown later.
        _app.WaitFor(() => image.Sprite is null);
        Assert.False(File.Exists(local));
    }

    [Fact]
    public void A_head_picture_address_naming_a_file_outside_the_apps_media_is_refused_unread()
    {
        // A real picture, so only the address rule can stop it; the service names it as someone's head picture.
        var elsewhere = Directory.CreateTempSubdirectory("bumo-elsewhere-").FullName;
        try
        {
            var picture = Path.Combine(elsewhere, "private.jpg");
            File.WriteAllBytes(picture, Media("thumb/7.jpg"));
            var assets = _app.App.Engine.Assets!.RootFolder;
            // The second address is a sibling whose name begins with the media folder's own, such
            // as Assets-x beside Assets. A prefix comparison that ignored the closing separator
            // would take it for the app's media. The last has no scheme at all.
            string[] addresses =
            [
                new Uri(picture).AbsoluteUri,
                new Uri(Path.Combine(assets, "..", Path.GetFileName(Path.TrimEndingDirectorySeparator(assets)) + "-x", "7.jpg")).AbsoluteUri,
                "ftp://127.0.0.1/thumb/7.jpg",
                "thumb/7.jpg",
            ];
            foreach (var address in addresses)
            {
                Assert.Null(Fetch<Sprite>(done => Cache.CacheHeadImage("Head7", address, done)));
                // A null sprite would also follow from a failed download, so the log has to say
                // that the address itself was refused.
                Assert.Contains(_app.Errors, e => e.Contains(address, StringComparison.Ordinal) && e.Contains("refused", StringComparison.Ordinal));
            }
            Assert.False(File.Exists(Path.Combine(CacheRoot, "thumb", "Head7.jpg")));
        }
        finally { Directory.Delete(elsewhere, true); }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/media/thumb/7.jpg", true)]
    [InlineData("https://media.example/thumb/7.jpg", true)]
    [InlineData("file:///{assets}UI/icon.svg", true)]
    [InlineData("file:///{assets}../secret.jpg", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("file://server/share/7.jpg", false)]
    [InlineData("data:image/png;base64,AAAA", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_http_https_and_the_apps_own_media_are_fetchable(string address, bool fetchable)
    {
        // The closing separator makes "{assets}UI/icon.svg" resolve to a file inside the folder,
        // while "{assets}../secret.jpg" resolves to bumo-app/secret.jpg, one level above it. The
        // test does not create the folder, as the decision is expected from the address.
        var assets = Path.Combine(Path.GetTempPath(), "bumo-app", "Assets") + Path.DirectorySeparatorChar;
        var url = address.Replace("file:///{assets}", new Uri(assets).AbsoluteUri, StringComparison.Ordinal);
        Assert.Equal(fetchable, CacheFiles.IsFetchable(url, assets));
    }
}
