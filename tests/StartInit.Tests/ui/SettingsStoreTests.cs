/*
 * Tests how GameSetting loads, saves and repairs its XML file, which holds one record per account
 * with owner 0 as the base record. Each test starts with reset statics and no files, then writes a
 * file or lets Load create it, and checks both the state in memory and the file. Load returns
 * false on a first start and true when stored settings were there, even unreadable ones. The file
 * path and the GameSetting, ScreenInfo and DeviceInfo statics are shared, so these tests cannot
 * run side by side with others that use them.
 */
using System.Xml.Linq;
using Kp;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.UI;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string _file = Path.Combine(ResourcesPath.WritePath, GameSetting.xmlName);
    readonly LogCapture _log = new();

    public SettingsStoreTests()
    {
        GameSetting.ResetState();
        DeleteFiles();
    }

    public void Dispose()
    {
        _log.Dispose();
        DeleteFiles();
        GameSetting.ResetState();
        // ResetState is not relied on for these two statics, which some tests set directly.
        DeviceInfo.type = DeviceInfo.Type.High;
        GameSetting.s_androidOverride = null;
    }

    void DeleteFiles()
    {
        foreach (var f in new[] { _file, _file + ".tmp", _file + ".bad" })
        {
            // One test puts a directory in the place of the temporary file, so directories are
            // removed too. File.Delete does nothing when the file is missing.
            if (Directory.Exists(f))
                Directory.Delete(f, true);
            File.Delete(f);
        }
    }

    /// <summary>
    /// Builds a complete record with the six stored attributes; level 1 reads back as Medium.
    /// </summary>
    static string Setting(long owner, string lang = "40", string extra = "") =>
        $"<setting ownerid=\"{owner}\" musicVolume=\"0.5\" musicEffectVolume=\"1\" level=\"1\" lang=\"{lang}\" permission=\"3\" {extra}/>";

    void Write(params string[] settings) => File.WriteAllText(_file, "<root>" + string.Concat(settings) + "</root>");

    List<XElement> Stored() => XDocument.Load(_file).Root.Elements("setting").ToList();

    [Fact]
    public void AFirstStartStaysDetectableUntilSettingsAreSaved()
    {
        DeviceInfo.type = DeviceInfo.Type.Low;
        // Load already writes a default record here, but that file alone must not count as saved
        // settings. The low device type gives level 2.
        Assert.False(GameSetting.Load());
        var stored = Assert.Single(Stored());
        Assert.Equal("0", stored.Attribute("ownerid").Value);
        Assert.Equal("10", stored.Attribute("lang").Value);
        Assert.Equal("2", stored.Attribute("level").Value);
        Assert.Equal(6, stored.Attributes().Count());

        // The launcher loads once at creation and again in its start routine: both see the first start.
        Assert.False(GameSetting.Load());
        Assert.True(GameSetting.isFirstStart);

        // Passing true saves at once, and this save ends the first start. The stored language
        // stays 10, while GetLang reports it as 40.
        GameSetting.SetLang(10, true);
        Assert.True(GameSetting.Load());
        Assert.False(GameSetting.isFirstStart);
        Assert.Equal(40, GameSetting.GetLang());
        Assert.Equal(10, GameSetting.current.lang);
    }

    [Fact]
    public void StoredSettingsRoundTripAndUnstoredFieldsComeBackNew()
    {
        Write(Setting(0), Setting(77, "10"));
        Assert.True(GameSetting.Load());
        Assert.False(GameSetting.isFirstStart);
        var c = GameSetting.current;
        Assert.Equal(0.5f, c.musicVolume);
        Assert.Equal(GameSetting.Level.Medium, c.level);
        Assert.Equal(3, c.permission);
        // Neither the music switch nor the messages are in the file, so they return with the
        // values of a new record: true and null.
        Assert.True(c.isOpenMusic);
        Assert.Null(c.messages);
        Assert.Equal(10, GameSetting.configs[77].lang);

        // Changes the account in use, owner 0, but the save has to write every account back in its
        // old order.
        GameSetting.SetSound(0.25f, true);
        Assert.Equal(new[] { "0", "77" }, Stored().Select(e => e.Attribute("ownerid").Value));
        Assert.Equal("0.25", Stored()[0].Attribute("musicEffectVolume").Value);
    }

    [Fact]
    public void AnEmptyFileIsStoredSettingsAndStaysUntouched()
    {
        File.WriteAllBytes(_file, System.Array.Empty<byte>());
        // A file of zero bytes counts as stored settings, not as a first start. Defaults are used
        // in memory and nothing is written over it.
        Assert.True(GameSetting.Load());
        Assert.Equal(0, new FileInfo(_file).Length);
        Assert.Equal(10, GameSetting.current.lang);
    }

    [Fact]
    public void ABadRecordDoesNotWipeTheOtherAccounts()
    {
        // Owner 7 has a volume that is not a number. It is dropped, the comment node is ignored,
        // and the whole old file is copied to ".bad" before a save can lose the record.
        Write(Setting(0), Setting(5), "<setting ownerid=\"7\" musicVolume=\"x\"/>", "<!-- note -->");
        string before = File.ReadAllText(_file);
        Assert.True(GameSetting.Load());
        Assert.Equal(before, File.ReadAllText(_file + ".bad"));
        Assert.Equal(new long[] { 0, 5 }, GameSetting.configs.Keys.OrderBy(k => k));
        Assert.Contains(_log.Errors, e => e.StartsWith("GameSetting bad record:", StringComparison.Ordinal));

        GameSetting.Save();
        Assert.Equal(new[] { "0", "5" }, Stored().Select(e => e.Attribute("ownerid").Value));
    }

    [Fact]
    public void AnUnreadableOwnerZeroRecordIsNotAFirstStart()
    {
        Write("<setting ownerid=\"0\" musicVolume=\"x\"/>", Setting(5));
        string before = File.ReadAllText(_file);
        // Owner 0 is there but broken, so this is no first start, unlike a file without that
        // record. A new default record is added after account 5.
        Assert.True(GameSetting.Load());
        Assert.Equal(before, File.ReadAllText(_file + ".bad"));
        Assert.False(GameSetting.isFirstStart);
        Assert.Equal(new[] { "5", "0" }, Stored().Select(e => e.Attribute("ownerid").Value));
        Assert.Same(GameSetting.configs[0], GameSetting.current);
        Assert.Equal(10, GameSetting.current.lang);
    }

    [Fact]
    public void AMissingOwnerZeroRecordIsAddedBesideTheOtherAccounts()
    {
        Write(Setting(5));
        // The file exists, but without owner 0 it is still a first start; account 5 must be kept.
        Assert.False(GameSetting.Load());
        Assert.True(GameSetting.isFirstStart);
        Assert.Equal(new[] { "5", "0" }, Stored().Select(e => e.Attribute("ownerid").Value));
        Assert.Same(GameSetting.configs[0], GameSetting.current);
    }

    /// <summary>
    /// The rows are cut-off XML, a wrong root name and a document type with an external entity. In
    /// each case Load logs an exception, keeps the text in ".bad" and writes a single default
    /// record.
    /// </summary>
    [Theory]
    [InlineData("<root><setting ownerid=\"0\"")]
    [InlineData("<config><setting ownerid=\"0\" musicVolume=\"1\" musicEffectVolume=\"1\" level=\"0\" lang=\"40\" permission=\"0\"/></config>")]
    [InlineData("<!DOCTYPE root [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><root><setting ownerid=\"0\" musicVolume=\"1\" musicEffectVolume=\"1\" level=\"0\" lang=\"&x;\" permission=\"0\"/></root>")]
    public void AnUnreadableFileIsKeptAsideAndReplacedByDefaults(string content)
    {
        File.WriteAllText(_file, content);
        Assert.True(GameSetting.Load());
        Assert.Equal(content, File.ReadAllText(_file + ".bad"));
        Assert.Single(Stored());
        Assert.Equal(10, GameSetting.current.lang);
        Assert.NotEmpty(_log.Exceptions);
    }

    [Fact]
    public void AFailedSaveKeepsThePreviousFile()
    {
        Write(Setting(0));
        Assert.True(GameSetting.Load());
        string before = File.ReadAllText(_file);
        // A save goes through the temporary file, so blocking that path makes it fail before the
        // real file is touched.
        Directory.CreateDirectory(_file + ".tmp"); // the temporary file cannot be made
        GameSetting.SetLang(6, true);
        Assert.Equal(before, File.ReadAllText(_file));
        Assert.NotEmpty(_log.Exceptions);
        Assert.False(File.Exists(_file + ".tmp"));
    }

    /// <summary>
    /// A height below 432 is raised to 432 and the width follows: 1280 * 432 / 500 = 1105.92, cut
    /// to 1105. Medium takes 0.9 of each side on Android. Elsewhere the level has no effect, but
    /// the lower limit still holds, so 800x400 becomes 864x432.
    /// </summary>
    [Theory]
    [InlineData(true, GameSetting.Level.Low, 1280, 500, 1105, 432)]
    [InlineData(true, GameSetting.Level.Medium, 2000, 1000, 1800, 900)]
    [InlineData(true, GameSetting.Level.High, 1280, 500, 1280, 500)]
    [InlineData(false, GameSetting.Level.Low, 1280, 500, 1280, 500)]
    [InlineData(false, GameSetting.Level.High, 800, 400, 864, 432)]
    public void ResolutionFollowsTheLevelOnAndroidOnly(bool android, GameSetting.Level level, int sw, int sh, int w, int h)
    {
        GameSetting.Load();
        GameSetting.s_androidOverride = android;
        ScreenInfo.width = sw;
        ScreenInfo.height = sh;
        GameSetting.GetResolutionSize(level, out int rw, out int rh);
        Assert.Equal((w, h), (rw, rh));
        // GetResolutionSize also records the level it was asked for.
        Assert.Equal(level, GameSetting.GetLevel());
    }

    /// <summary>
    /// If either side is still zero there is no ratio to scale by, so the size comes out as 0 by 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1280, 0)]
    [InlineData(0, 720)]
    public void SetResolutionBeforeTheScreenFactsKeepsOnlyTheLevel(int sw, int sh)
    {
        GameSetting.Load();
        GameSetting.s_androidOverride = false;
        ScreenInfo.width = sw;
        ScreenInfo.height = sh;
        GameSetting.SetResolution(GameSetting.Level.Low);
        // Has to be checked before the next call, which stores Medium as the level.
        Assert.Equal(GameSetting.Level.Low, GameSetting.GetLevel());
        GameSetting.GetResolutionSize(GameSetting.Level.Medium, out int w, out int h);
        Assert.Equal((0, 0), (w, h));
    }

    [Fact]
    public void DefaultMessagesAreMadeOnceAndSaved()
    {
        GameSetting.Load();
        // The first call creates the four default messages and saves them; later calls return the
        // same list.
        var first = GameSetting.GetMessages();
        Assert.Equal(new[] { GameSetting.MessageType.OrderComplete, GameSetting.MessageType.UpdateOver, GameSetting.MessageType.Fight, GameSetting.MessageType.Chat },
            first.Select(m => m.type));
        Assert.Equal("资源领取", first[0].desc);
        Assert.Same(first, GameSetting.GetMessages());
        Assert.False(GameSetting.isFirstStart); // the messages were saved
    }

    [Fact]
    public void MusicChangesCallTheCallbackOnlyWhenSet()
    {
        GameSetting.Load();
        // With no callback set, changing the volume must still work and save.
        GameSetting.OnMusicChange = null;
        GameSetting.SetBgMusic(0.3f, true);
        Assert.Equal("0.3", Stored()[0].Attribute("musicVolume").Value);
        int calls = 0;
        GameSetting.OnMusicChange = () => calls++;
        try
        {
            // The volume and the switch each raise the callback, while the effect volume does not,
            // hence two calls.
            GameSetting.SetMusicVolume(0);
            GameSetting.SetSound(0.1f);
            GameSetting.SetMusicEnable(false);
            Assert.Equal(2, calls);
            Assert.False(GameSetting.GetMusicEnable());
        }
        finally
        {
            GameSetting.OnMusicChange = null;
        }
    }

    [Fact]
    public void ANewAccountInheritsTheSettingsInUseAtTheLastSave()
    {
        GameSetting.Load();
        GameSetting.SetBgMusic(0.7f, true);
        GameSetting.SetBattleState(3, true, 2);
        // Account 42 has no record yet, so it starts from the saved values, with volume 0.7.
        // Battle states are not passed on: the field is null, and GetBattleStates answers with an
        // empty result.
        GameSetting.SetLoginEnd(42);
        Assert.Equal(42, GameSetting.current.ownerid);
        Assert.Equal(0.7f, GameSetting.current.musicVolume);
        Assert.Null(GameSetting.current.battleStates);
        Assert.Empty(GameSetting.GetBattleStates());
    }
}
