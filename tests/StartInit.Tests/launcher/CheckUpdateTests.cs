/*
 * Drives the update check frame by frame in a simulated launcher and looks at what its callback
 * receives. Each test lets the launcher finish starting, loads a configuration together with a
 * program version, and then calls CheckUpdate. They cover the decision itself, a failed download
 * of the configuration, and the overload that takes only an end callback.
 */
using System.Text;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>The game logic's update check: downloads the configuration again and answers exactly once.</summary>
public sealed class CheckUpdateTests
{
    // The launch package skips updates; every configuration here says whether it does (only "0" means no).
    const string Programs = "skipUpdate=0\nprograms={\"0\":{\"version\":\"1.0.1\",\"url\":\"all\",\"text\":\"\",\"md5\":\"\"}}";

    static (string, byte[]) Pkg(string name, string text) => (name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Waits for the pack to become valid before loading the configuration, then steps until the
    /// first answer. The three further steps give a wrong second answer time to appear, which the
    /// caller's Assert.Single would catch.
    /// </summary>
    static List<(CheckVersion.UpdateType type, object para)> Run(LauncherWorld w, string configuration, string program)
    {
        w.StepUntil(() => ResourcesPack.IsVaild);
        ServerConfigFixture.Load(configuration, programVersion: program);
        var answers = new List<(CheckVersion.UpdateType, object)>();
        CheckVersion.CheckUpdate((type, para) => answers.Add((type, para)));
        w.StepUntil(() => answers.Count > 0);
        w.Step(3);
        return answers;
    }

    /// <summary>
    /// In order: 1.0.0 is behind the configured 1.0.1, so a program update is reported; equal
    /// versions need none; a later skipUpdate=1 overrides the earlier 0; and without a programs
    /// entry there is nothing to compare.
    /// </summary>
    [Theory]
    [InlineData("x\n40\n" + Programs, "1.0.0", CheckVersion.UpdateType.Program)]
    [InlineData("x\n40\n" + Programs, "1.0.1", CheckVersion.UpdateType.Null)]
    [InlineData("x\n40\n" + Programs + "\nskipUpdate=1", "1.0.0", CheckVersion.UpdateType.Null)]
    [InlineData("x\n40\nskipUpdate=0\nchannel=1", "1.0.0", CheckVersion.UpdateType.Null)]
    public void Without_a_download_the_configuration_in_force_decides(string configuration, string program,
        CheckVersion.UpdateType expected)
    {
        using var w = new LauncherWorld(null, Pkg("LoginURL.txt", "NO"));
        w.Create();
        var answers = Run(w, configuration, program);
        var (type, para) = Assert.Single(answers);
        Assert.Equal(expected, type);
        if (expected == CheckVersion.UpdateType.Program)
            Assert.Equal("1.0.1", Assert.IsType<ProgramVersion.Data>(para).version.ToString());
        else
            Assert.Null(para);
    }

    [Fact]
    public void A_failed_configuration_download_answers_nothing_to_update_once()
    {
        using var server = TestHttpServer.Start();
        using var w = new LauncherWorld(null, Pkg("LoginURL.txt", "NO"));
        w.Create();
        // Startup must finish with the packaged "NO" before the address is overwritten, so that
        // the requests counted below come from the check alone.
        w.StepUntil(() => ResourcesPack.IsVaild);
        // From now on the configuration address names a file the server does not have.
        File.WriteAllText(LauncherWorld.Local("LoginURL.txt"), server.Url("cfg/missing.txt"));
        ServerConfigFixture.Load("x\n40\n" + Programs, programVersion: "1.0.0");

        var answers = new List<CheckVersion.UpdateType>();
        CheckVersion.CheckUpdate((type, para) => answers.Add(type));
        w.StepUntil(() => answers.Count > 0);
        w.Step(3);

        Assert.Equal(CheckVersion.UpdateType.Null, Assert.Single(answers));
        // One check asks three times for the missing file, yet answers once.
        Assert.Equal(3, server.RequestsFor("cfg/missing.txt"));
    }

    [Fact]
    public void The_end_callback_runs_only_when_there_is_nothing_to_update()
    {
        using var w = new LauncherWorld(null, Pkg("LoginURL.txt", "NO"));
        w.Create();
        w.StepUntil(() => ResourcesPack.IsVaild);
        ServerConfigFixture.Load("x\n40\n" + Programs, programVersion: "1.0.0");
        int ends = 0;
        CheckVersion.CheckUpdate(() => ends++);
        // No callback is expected, so there is nothing to wait for and a fixed number of steps is
        // used.
        w.Step(5);
        Assert.Equal(0, ends);

        ServerConfigFixture.Load("x\n40\n" + Programs, programVersion: "1.0.1");
        CheckVersion.CheckUpdate(() => ends++);
        w.Step(5);
        Assert.Equal(1, ends);
    }
}
