/*
 * Checks how the launcher finds a channel's program entry in the server configuration and which
 * update step follows from it. The lookup tests first load a configuration text through
 * ServerConfigFixture.Load, since InitProgramData is given only a channel and takes the entries
 * from what that load left behind. The decision test leaves the lookup out and hands Decide an
 * entry built from the row, so the two halves are checked apart.
 */
using Tarn;

namespace StartInit.Tests.Launcher;

public class CheckVersionTests
{
    const string Programs = "programs={\"0\":{\"version\":\"1.0.1\",\"url\":\"all\",\"text\":\"\",\"md5\":\"\"},\"android_cn\":{\"version\":\"0.9.0\",\"url\":\"cn\",\"text\":\"\",\"md5\":\"\"}}";

    [Theory]
    [InlineData("android_cn", "cn")]
    [InlineData("ios", "all")]
    public void TheChannelsEntryElseChannelZero(string channel, string url)
    {
        ServerConfigFixture.Load("x\n40\n" + Programs);
        Assert.True(CheckVersion.InitProgramData(channel, out var d));
        Assert.Equal(url, d.url);
    }

    [Fact]
    public void AChannelListedWithANullEntryIsFoundWithoutFallingBackToChannelZero()
    {
        ServerConfigFixture.Load("x\n40\nprograms={\"0\":{\"version\":\"1.0.1\",\"url\":\"all\",\"text\":\"\",\"md5\":\"\"},\"ios\":null}");
        // The key's presence alone makes the answer true, so a true result does not promise an
        // entry that is not null.
        Assert.True(CheckVersion.InitProgramData("ios", out var d));
        Assert.Null(d);
    }

    [Fact]
    public void WithoutProgramsThereIsNoEntry()
    {
        ServerConfigFixture.Load("x\n40\nchannel=1");
        Assert.False(CheckVersion.InitProgramData("0", out var d));
        Assert.Null(d);
    }

    // failed, skipUpdate, entry version (null: none), program, micro-client mode, microend_version -> step
    [Theory]
    [InlineData(true, false, "1.0.1", "1.0.0", false, "", "Null")]
    [InlineData(false, true, "1.0.1", "1.0.0", false, "", "Null")]
    [InlineData(false, false, null, "1.0.0", false, "", "Null")]
    [InlineData(false, false, "1.0.1", "1.0.0", false, "", "Program")]
    [InlineData(false, false, "1.0.1", "1.0.0", true, "", "Program")]
    [InlineData(false, false, "0.9.0", "1.0.0", false, "", "Null")]
    [InlineData(false, false, "0.9.0", "1.0.0", true, "1.0.0", "Resources")]
    [InlineData(false, false, "1.0.0", "1.0.0", true, "2.0", "AskMicroend")]
    [InlineData(false, false, "1.0.0", "1.0.0", false, "", "CheckPatches")]
    [InlineData(false, false, "1.0", "1.0.0", false, "", "Null")]
    public void TheDecisionFollowsTheTableInOrder(bool failed, bool skip, string entry, string program, bool microend, string microendVersion, string step)
    {
        // isMicroend=1 stands in the configuration for all rows, so it is the separate microend
        // argument that switches the mode: equal versions give CheckPatches without it and, with
        // microend_version 2.0, AskMicroend with it. In the last row System.Version ranks 1.0
        // below 1.0.0, because a missing third number counts as lower than 0, so the entry is
        // older and not equal.
        var (_, info, _) = ServerConfigFixture.Load($"x\n40\nskipUpdate={(skip ? 1 : 0)}\nisMicroend=1\nmicroend_version={microendVersion}", programVersion: program);
        var data = entry == null ? null : new ProgramVersion.Data { version = Version.Parse(entry) };
        Assert.Equal(step, CheckVersion.Decide(failed, info, Version.Parse(program), data, microend).ToString());
    }
}
