/*
 * Checks the picture path of HttpHelper.GetTexture: a web address is downloaded, stored as a file
 * in the data directory, and served from that file on later calls. Fetch drives one call to its
 * callback and records whether the callback ran before any frame was stepped, which is how a cache
 * hit or a refusal is told from a download. The tests then compare three things: the picture
 * handed over, the bytes in the cache file, and the number of requests the loopback server saw.
 * That count shows whether a failed or uncached fetch is tried again.
 */
using System.Security.Cryptography;
using System.Text;
using Tower.AccountServer;
using Tower.Online;
using Tower.Platform;

namespace Tower.Game.Tests.Online;

public sealed class PictureCacheTests : OnlineTest
{
    /// <summary>
    /// Rebuilds the cache path independently: lowercase hex MD5 of the UTF-8 address, a dot, then
    /// the type. Changing the naming in the game makes these tests fail, and would also orphan
    /// pictures already cached.
    /// </summary>
    private string CacheFile(string url, string type) =>
        System.IO.Path.Combine(Host.Device.DataDirectory, "picCaches",
            Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(url))) + "." + type);

    private int Downloads(string path) => Server.RequestsTo(path).Count;

    /// <summary>Fetches and steps frames until the callback ran; says whether it ran inside the call.</summary>
    private (Texture? Picture, bool AtOnce) Fetch(string url, string type = "png")
    {
        bool called = false;
        Texture? picture = null;
        HttpHelper.GetTexture(Owner, url, t => { called = true; picture = t; }, type);
        // Read before any frame runs. A download can deliver its result only in a frame, so true
        // here means the callback ran inside GetTexture itself.
        bool atOnce = called;
        FramesUntil(() => called);
        return (picture, atOnce);
    }

    [Fact]
    public void A_picture_is_downloaded_once_cached_under_the_md5_of_its_address_and_then_given_at_once()
    {
        var url = Url("/pic/rec.png");

        var first = Fetch(url);
        var second = Fetch(url);

        Assert.False(first.AtOnce);
        Assert.Equal((8, 8), (first.Picture!.Width, first.Picture.Height));
        Assert.Equal(AccountServerStandIn.StockPicture, File.ReadAllBytes(CacheFile(url, "png")));
        Assert.True(second.AtOnce);
        // The second picture carries the cache file's path, which proves it was read from disk;
        // the request count of one confirms it.
        Assert.Equal(CacheFile(url, "png"), second.Picture!.FilePath);
        Assert.Equal(1, Downloads("/pic/rec.png"));
        Assert.True(Host.Log.Contains("[GetTexture] From Cahe: " + url));
    }

    [Fact]
    public void A_picture_that_cannot_be_cached_is_still_handed_over_and_fetched_again_next_time()
    {
        var url = Url("/pic/rec.png");
        // A folder where the cache file would go: the write fails, the download did not.
        Directory.CreateDirectory(CacheFile(url, "png"));

        var first = Fetch(url);
        var second = Fetch(url);

        Assert.Equal((8, 8), (first.Picture!.Width, first.Picture.Height));
        Assert.Equal(AccountServerStandIn.StockPicture, first.Picture.Png);
        Assert.NotNull(second.Picture);
        // With nothing stored, the second fetch has to go back to the server.
        Assert.Equal(2, Downloads("/pic/rec.png"));
        Assert.True(Host.Log.Contains("[GetTexture] Error, the picture could not be cached", LogLevel.Error));
    }

    [Fact]
    public void The_same_address_with_another_type_is_a_second_cache_file()
    {
        var url = Url("/pic/rec.png");
        Fetch(url, "png");
        // The type is part of the file name but not of the hash, so the png copy does not answer a
        // jpg request.
        Fetch(url, "jpg");

        Assert.True(File.Exists(CacheFile(url, "png")));
        Assert.True(File.Exists(CacheFile(url, "jpg")));
        Assert.Equal(2, Downloads("/pic/rec.png"));
    }

    public static TheoryData<string> BrokenDownloads => new()
    {
        "status 500", "missing", "not a picture", "over the size limit", "broken body",
    };

    [Theory]
    [MemberData(nameof(BrokenDownloads))]
    public void A_broken_download_calls_back_with_nothing_is_not_cached_and_is_tried_again(string broken)
    {
        var path = "/pic/icon.png";
        switch (broken)
        {
            case "status 500": Server.AnswerStatus(path, 500); break;
            // Nothing is put at the path, so the server has no picture to give.
            case "missing": break;
            case "not a picture": Server.PutPicture("icon.png", "<html>not here</html>"u8.ToArray()); break;
            case "over the size limit":
                // A real PNG header, then padding past the limit.
                var big = new byte[HttpHelper.MaxPictureBytes + 1];
                // The header is valid and the array is one byte over the limit, so size is the
                // reason for refusal and not the content.
                AccountServerStandIn.StockPicture.CopyTo(big, 0);
                Server.PutPicture("icon.png", big);
                break;
            case "broken body":
                Server.PutPicture("icon.png", AccountServerStandIn.StockPicture);
                Server.BreakReplies(path, BrokenReply.NotJson);
                break;
        }
        var url = Url(path);

        var first = Fetch(url);
        var second = Fetch(url);

        Assert.Null(first.Picture);
        Assert.Null(second.Picture);
        Assert.False(File.Exists(CacheFile(url, "png")));
        // Two requests show that a failure is not remembered: the second fetch asks the server
        // again.
        Assert.Equal(2, Downloads(path));
    }

    [Fact]
    public void A_damaged_cached_copy_is_downloaded_again_and_replaced()
    {
        var url = Url("/pic/rec.png");
        // Nothing has been cached in this test yet, so the folder is created by hand before the
        // damaged file is planted.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(CacheFile(url, "png"))!);
        File.WriteAllText(CacheFile(url, "png"), "half a picture");

        var got = Fetch(url);

        Assert.NotNull(got.Picture);
        // One request shows that the unreadable copy was noticed and not handed over; the file
        // then holds the server's bytes.
        Assert.Equal(1, Downloads("/pic/rec.png"));
        Assert.Equal(AccountServerStandIn.StockPicture, File.ReadAllBytes(CacheFile(url, "png")));
    }

    [Theory]
    [InlineData("file:///etc/hosts")]
    [InlineData("ftp://127.0.0.1/pic/rec.png")]
    [InlineData("pic/rec.png")]
    public void A_non_web_address_is_refused_with_nothing(string url)
    {
        var got = Fetch(url);

        // The refusal comes back inside the call, with null, before anything is queued or sent.
        Assert.True(got.AtOnce);
        Assert.Null(got.Picture);
        Assert.Empty(Server.Requests);
        Assert.Equal(0, Http.Queue.Pending);
    }

    [Fact]
    public void A_download_whose_owner_is_gone_is_dropped_uncached()
    {
        var url = Url("/pic/rec.png");
        bool called = false;
        HttpHelper.GetTexture(Owner, url, _ => called = true, "png");
        // Destroyed while the download is still on its way, so the result arrives for an owner
        // that no longer exists.
        Host.DestroyImmediate(Owner.Owner);

        // The result still lands in the queue and has to be consumed; the extra frames would
        // reveal a late callback or cache write.
        NextResult();
        Run.Frames(2);

        Assert.False(called);
        Assert.False(File.Exists(CacheFile(url, "png")));
    }
}
