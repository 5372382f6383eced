/*
 * Checks what the start of a run asks the account server and what it does to the stored sign-in
 * record. The server address is set before StartGame, as the request goes out during the start;
 * frames are then stepped until the reply has taken effect. Destroying the GlobalData object plays
 * the part of a new process: what was in memory is gone and only the files in the data folder
 * remain.
 */
using Tower.AccountServer;
using Tower.Framework;
using Tower.Game.Tests.World;
using Tower.Online;

namespace Tower.Game.Tests.Online;

public sealed class RunStartConfigurationTests : WorldTest
{
    private readonly AccountServerStandIn server = AccountServerStandIn.Start();

    [Fact]
    public void The_run_start_asks_for_the_configuration_and_applies_it()
    {
        InitConfigs.Instance.ServerAddress = server.BaseAddress;
        server.AddToReplies(InitConfigs.Path, """{"configs":{"v":true}}""");
        GlobalData.Instance.inReview = false;

        StartGame();
        var queue = HttpHelper.Service(Host).Queue;
        while (!GlobalData.Instance.inReview)
        {
            Assert.True(queue.WaitForWork(TimeSpan.FromSeconds(20)), "nothing arrived in time");
            Run.Frame();
        }

        Assert.Single(server.RequestsTo(InitConfigs.Path));
        Assert.True(GlobalData.Instance.inReview);
        Assert.Empty(Tips);
    }

    [Fact]
    public void A_run_started_straight_away_asks_about_the_stored_account_and_keeps_its_record()
    {
        InitConfigs.Instance.ServerAddress = server.BaseAddress;
        SelfSDK.Instance.ServerAddress = server.BaseAddress;
        var queue = HttpHelper.Service(Host).Queue;
        void Until(Func<bool> done)
        {
            while (!done())
            {
                Assert.True(queue.WaitForWork(TimeSpan.FromSeconds(20)), "nothing arrived in time");
                Run.Frame();
            }
        }
        // An earlier start signed in and kept the record.
        var title = Host.CreateObject("Title").AddComponent<SaveManager>();
        // Signing in leads to the first configuration request, which is why the wait below looks
        // for a count of one and the later wait for two.
        SelfSDK.Instance.Login("QQ", "qq-7", "union-7", "小明", "", "", null);
        Until(() => server.RequestsTo(InitConfigs.Path).Count == 1 && GlobalData.Instance.loginRecordRead);
        Run.Frames(3);
        // Copied out before GlobalData is destroyed; they are what the second start must find
        // again in the record.
        var (uid, sid) = (GlobalData.Instance.uid, GlobalData.Instance.sid);
        Host.DestroyImmediate(title.Owner);
        // A new process: nothing in memory, and the game scene is the first one (--scene GameScene).
        Host.DestroyImmediate(GlobalData.Instance.Owner);

        StartGame();
        Until(() => server.RequestsTo(InitConfigs.Path).Count == 2);
        Run.Frames(5);

        // Index 0 is the request of the earlier sign-in, index 1 the one of this run. Its uid and
        // sid can only have come from the file.
        var asked = server.RequestsTo(InitConfigs.Path)[1];
        Assert.Equal((uid.ToString(), sid), (asked.Field("uid"), asked.Field("sid")));
        Assert.Equal(uid, GlobalData.Instance.uid);
        // Reads the file rather than memory, to show that the start did not replace the record
        // with a blank account.
        var stored = SaveManager.Instance!.Store.Load<int>("uid", SaveManager.Record(SaveManager.LoginFile, GameSettings.Current.LoginPassword));
        Assert.Equal(uid, stored.Value);
    }

    [Fact]
    public void A_record_never_read_in_this_run_is_not_written_over()
    {
        var first = Host.CreateObject("Title").AddComponent<SaveManager>();
        GlobalData.Instance.uid = 8;
        Assert.True(first.SaveLoginInfo());
        var before = File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LoginFile));
        // Drops the mark that the record was read along with the rest of the memory. The next save
        // must then refuse, or it would write blank values over a good record.
        Host.DestroyImmediate(GlobalData.Instance.Owner);

        Assert.False(first.SaveLoginInfo());

        Assert.True(Host.Log.Contains("the sign-in record was not read in this run, so it was not overwritten", Platform.LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(DataDirectory, SaveManager.LoginFile)));
    }

    public override void Dispose()
    {
        // Taken before the server is disposed and asserted last, so that a failure reported here
        // does not skip the clean-up.
        var failures = server.Failures;
        server.Dispose();
        base.Dispose();
        Assert.Empty(failures);
    }
}
