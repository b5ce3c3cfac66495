/*
 * Checks what the launch screen shows while the player waits: the question dialog with its queue,
 * the progress rows of an update, and the tips with their rising percentage. The dialog tests take
 * the dialog from a started LauncherWorld and press its buttons by invoking their click events.
 * The progress test feeds the handler machines whose private fields are set by reflection, so no
 * real update has to run. The tips tests share RunTips, which starts a world with given tips and
 * frame time and records the text after each frame.
 */
using System.Text;
using Engine;
using Tarn;

namespace StartInit.Tests.Launcher;

public sealed class DialogAndTipsTests
{

    [Fact]
    public void A_second_question_waits_for_the_first_and_no_handler_is_lost()
    {
        using var w = new LauncherWorld(null, LauncherWorld.NoDownload);
        var d = w.Create().dialog;
        var answered = new List<string>();
        d.Show("t1", "c1", "b1", () => answered.Add("first"));
        d.Show("t2", "c2", "b2", "n2", () => answered.Add("second ok"), () => answered.Add("second cancel"));
        Assert.Equal("c1", d.content.Content);
        Assert.Equal(1, d.waitingCount);

        // The press runs the first question's handler and brings up the waiting one in the same
        // call, so the dialog is still visible afterwards.
        d.ok.OnClick.Invoke();
        Assert.Equal(new[] { "first" }, answered);
        Assert.True(d.isVisable);
        Assert.Equal("c2", d.content.Content);
        Assert.Equal("n2", d.cannelText.Content);

        d.cannel.OnClick.Invoke();
        Assert.Equal(new[] { "first", "second cancel" }, answered);
        Assert.False(d.isVisable);
        Assert.Equal(0, d.waitingCount);
    }

    [Fact]
    public void The_same_question_is_not_asked_again_and_the_queue_is_bounded()
    {
        using var w = new LauncherWorld(null, LauncherWorld.NoDownload);
        var d = w.Create().dialog;
        int retries = 0;
        // Held in one variable so that repeated calls pass an equal handler: texts and handler
        // together decide whether a question is the same.
        Action retry = () => retries++;
        d.Show("t", "c", "b", retry);
        d.Show("t", "c", "b", retry); // open already
        Assert.Equal(0, d.waitingCount);
        d.Show("t2", "c2", "b2", retry);
        d.Show("t2", "c2", "b2", retry); // waiting already
        d.Show("t2", "c2", "b2", () => retries += 10); // another handler: another question
        Assert.Equal(2, d.waitingCount);

        // Two questions wait already, and more are offered than fit. The surplus is not queued,
        // and an error is logged for it.
        for (int i = 0; i < 20; i++)
            d.Show("q" + i, "c", "b", retry);
        Assert.Equal(Tarn.StartInit.Dialog.MaxWaiting, d.waitingCount);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("dialog: "));

        // Three presses answer the open question and the two "c2" ones in the order they were
        // asked: 1 + 1 + 10 makes the 12 below.
        d.ok.OnClick.Invoke();
        Assert.Equal("c2", d.content.Content);
        d.ok.OnClick.Invoke();
        d.ok.OnClick.Invoke();
        Assert.Equal(12, retries);
    }

    [Fact]
    public void A_handler_answering_false_keeps_the_dialog_and_its_handlers()
    {
        using var w = new LauncherWorld(null, LauncherWorld.NoDownload);
        var d = w.Create().dialog;
        int presses = 0;
        // The handler returns false on the first two presses and true on the third, which closes
        // the dialog.
        d.Show("t", "c", "b", () => ++presses >= 3);
        d.ok.OnClick.Invoke();
        d.ok.OnClick.Invoke();
        Assert.True(d.isVisable);
        d.ok.OnClick.Invoke();
        Assert.False(d.isVisable);
        Assert.Equal(3, presses);
        // A closed dialog no longer holds its handler, so another press counts nothing.
        d.ok.OnClick.Invoke();
        Assert.Equal(3, presses);
    }

    // A machine standing in the given step with the given figures, as the progress handler reads it.
    static VersionUpdate MachineAt(VersionUpdate.Step step, long size, long current, long speed, PatchUnite unite = null)
    {
        // No constructor or field initialiser runs, so every field not set below holds its default
        // value. The handler may rely only on these five.
        var vu = (VersionUpdate)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(VersionUpdate));
        // The fields are found by name: renaming one in VersionUpdate makes GetField return null
        // and the call fail at run time, not at compile time.
        void Set(string field, object value)
            => typeof(VersionUpdate).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(vu, value);
        Set("mStep", step);
        Set("_downsize", size);
        Set("_currentsize", current);
        Set("_downspeed", speed);
        Set("_patchunite", unite);
        return vu;
    }

    [Fact]
    public void The_progress_rows_of_the_program_download_and_the_patch_install()
    {
        using var w = new LauncherWorld(null, LauncherWorld.NoDownload);
        var si = w.Create();
        w.Step(2);
        var check = new Tarn.StartInit.UIResourcesCheck(si);

        // 4 << 20 is 4 MB and 1 << 20 is 1 MB. The text names the total before the part done, and
        // the bar stands at 1/4.
        check.OnShowUI(MachineAt(VersionUpdate.Step.DownPrograming, 4 << 20, 1 << 20, 512 * 1024));
        Assert.Equal("正在下载安装包中,4.00m/1.00m512.0k/s...", si.text.Content);
        Assert.True(si.slider.SceneObject.ActiveSelf);
        Assert.Equal(0.25f, si.slider.Value, 3);

        // With no size known yet the bar must show 0 and not the result of a division by zero.
        check.OnShowUI(MachineAt(VersionUpdate.Step.DownPrograming, 0, 0, 0));
        Assert.Equal(0f, si.slider.Value);

        var unite = new PatchUnite();
        typeof(PatchUnite).GetField("_current", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(unite, 2);
        typeof(PatchUnite).GetField("_total", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(unite, 3);
        Assert.False(check.isUpdateRes);
        check.OnShowUI(MachineAt(VersionUpdate.Step.InstallPatching, 0, 0, 0, unite));
        Assert.Equal("正在安装补丁中，请不要关闭游戏!2/3", si.text.Content);
        Assert.False(si.slider.SceneObject.ActiveSelf);
        Assert.True(check.isUpdateRes);

        // Without a patch object the counts read 0/0 instead of failing.
        check.OnShowUI(MachineAt(VersionUpdate.Step.InstallPatching, 0, 0, 0, null));
        Assert.Equal("正在安装补丁中，请不要关闭游戏!0/0", si.text.Content);
    }

    [Fact]
    public void The_close_button_quits()
    {
        using var w = new LauncherWorld(null, LauncherWorld.NoDownload);
        var d = w.Create().dialog;
        d.btnClose.OnClick.Invoke();
        Assert.True(App.IsQuitRequested);
    }

    /// <summary>
    /// Null tips take the file out of the archive. The world is already disposed when si is handed
    /// back, so callers only read the values left in it.
    /// </summary>
    static List<string> RunTips(string tips, double frameTime, int frames, out Tarn.StartInit si)
    {
        var w = new LauncherWorld(tips == null
            ? e => e.Remove("Data/GameTips.txt")
            : e => e["Data/GameTips.txt"] = Encoding.UTF8.GetBytes(tips), LauncherWorld.NoDownload);
        try
        {
            w.Engine.FrameTime = frameTime;
            // The engine limits a frame's delta to this maximum, so a longer frame time needs a
            // higher limit to count in full.
            if (frameTime > Time.MaximumDeltaTime) Time.MaximumDeltaTime = (float)frameTime + 1;
            si = w.Create();
            var shown = new List<string>();
            for (int i = 0; i < frames; i++)
            {
                w.Step();
                shown.Add(si.text.Content);
            }
            return shown;
        }
        finally
        {
            w.Dispose();
        }
    }

    [Fact]
    public void The_tip_shows_its_percentage_rising_to_99_9()
    {
        // Each 0.02 s frame after the first adds 2 points, so 60 frames would pass 100 and the
        // text stops at 99.9. The header line and the comment after the tab are not shown, and
        // content keeps the tip with its placeholder.
        var shown = RunTips("header\nb{0}%\tcomment\n", 0.02, 60, out var si);
        Assert.Equal("b{0}%", si.content);
        Assert.Equal("b2.0%", shown[1]);
        Assert.Equal("b4.0%", shown[2]);
        Assert.Equal("b99.9%", shown[^1]);
        Assert.Equal(0.999f, si.slider.Value, 3);
    }

    [Fact]
    public void A_long_first_frame_ends_the_bar_at_once()
    {
        // The limit is static and is restored below. It is raised to 2 first so that the 1.5 s
        // frame is not cut short.
        float max = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = 2;
        try
        {
            var shown = RunTips("header\n{0}\n", 1.5, 3, out _);
            Assert.Equal("99.9", shown[1]);
            Assert.Equal("99.9", shown[2]);
        }
        finally
        {
            Time.MaximumDeltaTime = max;
        }
    }

    [Theory]
    [InlineData("header only\n")]
    [InlineData(null)]
    [InlineData("\uFEFFheader\nodd {1} braces {0}\n")]
    public void No_tips_or_odd_tips_show_without_failing(string tips)
    {
        // Four frames of half a second are enough to reach 99.9. "{1}" must stay as written,
        // although string.Format would throw on it when given one argument.
        var shown = RunTips(tips, 0.5, 4, out var si);
        Assert.NotNull(si.Tips);
        if (tips?.Contains("odd") == true) Assert.Equal("odd {1} braces 99.9", shown[^1]);
        else Assert.Equal("", shown[^1]);
    }

    [Fact]
    public void Every_tip_is_chosen_now_and_then()
    {
        var seen = new HashSet<string>();
        // The choice varies between starts, so up to 40 are made. If the three tips are equally
        // likely, the chance of missing one is below one in a million.
        for (int i = 0; i < 40 && seen.Count < 3; i++)
        {
            RunTips("header\na\nb{0}%\nc\n", 0.02, 1, out var si);
            seen.Add(si.content);
        }
        // A HashSet promises no order, so the tips are sorted before they are compared.
        Assert.Equal(new[] { "a", "b{0}%", "c" }, seen.OrderBy(s => s));
    }
}
