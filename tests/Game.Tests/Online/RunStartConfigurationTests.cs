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

    public override void Dispose()
    {
        var failures = server.Failures;
        server.Dispose();
        base.Dispose();
        Assert.Empty(failures);
    }
}
