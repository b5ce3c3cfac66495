/*
 * Checks how a device is put into a performance class, and how the Android helper answers install
 * and version requests. The parts are tested alone first: the processor name from the cpuinfo
 * text, then the row matching in the device table. Init is then run over all of them, with the
 * table, the cpuinfo file and the platform values prepared beforehand because it reads them during
 * the call. Those platform values are static, so Dispose resets them after each test.
 */
using System.Net;
using Engine;
using Engine.Android;
using StartInit.Tests.Infrastructure;
using Tarn;

namespace StartInit.Tests.Launcher;

public sealed class DeviceInfoTests : IDisposable
{
    readonly TempFolder _dir = new();

    /// <summary>
    /// The pack was pointed at the temporary folder by InitExterPath, so it is released before the
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        ResourcesPack.Release();
        AndroidBridge.Reset();
        SystemInfo.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// The name is the last word of the Hardware line: "Qualcomm Technologies, Inc SDM845" gives
    /// SDM845. A carriage return before the line end is not part of it, and text without such a
    /// line gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Processor\t: AArch64\nHardware\t: Qualcomm Technologies, Inc SDM845\nRevision\t: 0\n", "SDM845")]
    [InlineData("Hardware\t: Qualcomm MSM8998\r\n", "MSM8998")]
    [InlineData("Hardware\t: Kirin980\n", "Kirin980")]
    [InlineData("processor\t: 0\nmodel name\t: x86\n", "")]
    public void Processor_name_from_the_hardware_line(string cpuinfo, string expected)
        => Assert.Equal(expected, DeviceInfo.CpuNameOf(cpuinfo));

    [Theory]
    [InlineData(null)]
    [InlineData("Hardware\t: Kirin980")]
    public void An_unreadable_processor_file_or_a_name_without_line_end_is_logged_and_gives_no_name(string cpuinfo)
    {
        string path = _dir.File("cpuinfo");
        // Null leaves no file at the path, so the read itself fails; the other row reads a file
        // whose only line has no end.
        if (cpuinfo != null) File.WriteAllText(path, cpuinfo);
        SystemInfo.CpuInfoPath = path;
        using var log = new LogCapture();
        Assert.Equal("", DeviceInfo.GetCpuName());
        Assert.Single(log.Exceptions);
    }

    /// <summary>
    /// Tab-separated columns, with classes 1, 2 and 3 for High, Medium and Low. Class 7 comes back
    /// from Match as value 6, one less than written and not limited to the named types. ModelB has
    /// no row, so SDM845 picks the class 1 row that has no model.
    /// </summary>
    const string Table = "// model\tcpu\tclass\nModelA\t\t3\n\t SDM845\t1\n\tSDM845\t1\nModelD\tSDM845\t2\nModelE\t\t7\n";

    [Theory]
    [InlineData("ModelB", "SDM845", true, DeviceInfo.Type.High)]
    [InlineData("ModelA", "SDM845", true, DeviceInfo.Type.Low)]
    [InlineData("ModelC", "MSM8998", false, DeviceInfo.Type.Medium)]
    [InlineData("ModelE", "", true, (DeviceInfo.Type)6)]
    public void Table_rows_match_by_model_else_by_processor(string model, string cpu, bool found, DeviceInfo.Type expected)
    {
        Assert.Equal(found, DeviceInfo.Match(new StringReader(Table), model, cpu, out var t));
        Assert.Equal(expected, t);
    }

    /// <summary>
    /// A row's processor counts only when its model column is empty.
    /// </summary>
    [Fact]
    public void A_row_with_a_model_does_not_match_by_processor()
        => Assert.False(DeviceInfo.Match(new StringReader("ModelA\tSDM845\t2\n"), "ModelC", "SDM845", out _));

    /// <summary>
    /// Without a table the processor frequency decides: 2800 gives High and 2700 Medium. A matching
    /// row overrides it, as ModelA at 3000 is Low by its class 3. When the class "x" cannot be
    /// parsed, the frequency decides again, and 3000 gives High.
    /// </summary>
    [Theory]
    [InlineData(null, 2800, "Desktop", DeviceInfo.Type.High, "查找设备信息文件失败!")]
    [InlineData(null, 2700, "Desktop", DeviceInfo.Type.Medium, "查找设备信息文件失败!")]
    [InlineData("ModelA\t\t3\n", 3000, "ModelA", DeviceInfo.Type.Low, null)]
    [InlineData("ModelA\t\t7\n", 1000, "ModelA", DeviceInfo.Type.Medium, null)]
    [InlineData("ModelA\t\t3\n", 1000, "ModelZ", DeviceInfo.Type.Medium, "model:ModelZ cpu:SDM845，没有查找到匹配的信息!")]
    [InlineData("ModelZ\t\tx\n", 3000, "ModelZ", DeviceInfo.Type.High, null)]
    public void Init_classifies_the_device(string table, int mhz, string model, DeviceInfo.Type expected, string error)
    {
        Directory.CreateDirectory(_dir.File("Data"));
        if (table != null) File.WriteAllText(_dir.File("Data/DeviceInfo.csv"), table);
        File.WriteAllText(_dir.File("cpuinfo"), "Hardware\t: Qualcomm Technologies, Inc SDM845\n");
        // Init looks for Data/DeviceInfo.csv below this path, which is passed with forward slashes
        // and a closing slash.
        ResourcesPack.InitExterPath(_dir.Path.Replace('\\', '/') + "/");
        SystemInfo.ProcessorFrequency = mhz;
        // 8192 is expected back as 8, a division by 1024, while the frequency is scaled by 0.001,
        // so 2800 becomes 2.8.
        SystemInfo.SystemMemorySize = 8192;
        SystemInfo.CpuInfoPath = _dir.File("cpuinfo");
        AndroidBridge.Model = model;
        AndroidBridge.SdkInt = 30;
        using var log = new LogCapture();

        DeviceInfo.Init();

        Assert.Equal(expected, DeviceInfo.type);
        Assert.Equal("SDM845", DeviceInfo.cpu);
        Assert.Equal(model, DeviceInfo.model);
        Assert.Equal(30, DeviceInfo.android_sdk_int);
        Assert.Equal(8f, DeviceInfo.systemMemorySize);
        Assert.Equal(mhz * 0.001f, DeviceInfo.cou_freq, 4);
        if (error != null) Assert.Contains(error, log.Errors);
        // A class that is no number is a logged failure of the table, not a crash.
        if (table == "ModelZ\t\tx\n") Assert.Single(log.Exceptions);
    }

    [Fact]
    public void Address_is_the_last_ipv4_not_ending_in_dot_one()
    {
        var list = new[] { IPAddress.Parse("10.0.0.5"), IPAddress.Parse("192.168.1.1"), IPAddress.IPv6Loopback };
        Assert.Equal("10.0.0.5", DeviceInfo.PickAddress(list));
        Assert.Equal("", DeviceInfo.PickAddress(new[] { IPAddress.Parse("192.168.1.1") }));
    }
}

public sealed class AndroidHelperTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose()
    {
        AndroidBridge.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// The answer follows the activity: in the second row it is true although the package file is
    /// missing and no request is recorded.
    /// </summary>
    [Theory]
    // activity, package file present, answer, request recorded
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    public void Install_answers_whether_the_request_was_made(bool activity, bool present, bool answer, bool recorded)
    {
        string apk = _dir.File("game.apk");
        if (present) File.WriteAllBytes(apk, new byte[16]);
        AndroidBridge.HasActivity = activity;
        Assert.Equal(answer, AndroidHelper.InstallApk(apk));
        Assert.Equal(recorded, AndroidBridge.InstallRequests.Contains(apk));
    }

    [Theory]
    [InlineData(true, "2.3.4")]
    [InlineData(false, "1.0.0")]
    public void Version_is_the_installed_one_or_the_default(bool activity, string expected)
    {
        // The installed version is set in both rows, so 1.0.0 in the second shows that it cannot
        // be asked for without an activity.
        AndroidBridge.InstalledVersion = "2.3.4";
        AndroidBridge.HasActivity = activity;
        Assert.Equal(expected, AndroidHelper.getVersion());
    }
}
