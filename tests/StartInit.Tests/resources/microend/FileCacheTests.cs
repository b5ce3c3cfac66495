/*
 * Tests FileCache.Init, which compares a local folder with the version text and file list on a
 * server and reports each listed file as kept or still to fetch. Run drives the routine to its end
 * on a MicroendBed and collects the two kinds of names in _local and _server. Init does not
 * download the listed files, so Fill plays that part between two runs by writing the files and the
 * list of what is on hand. A typical test publishes a version, runs, fills, changes something and
 * runs again.
 */
using System.Collections;
using Tarn;

namespace StartInit.Tests.Resources.Microend;

public sealed class FileCacheTests : IDisposable
{
    private readonly MicroendBed _bed = new();
    private readonly List<string> _local = new();
    private readonly List<string> _server = new();
    /// <summary>
    /// Counts over the whole test; Run does not reset it.
    /// </summary>
    private int _asked;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// All are five characters long, like the "BETA!" published later, so changed content does not
    /// show in the length.
    /// </summary>
    private static readonly byte[] A = MicroendBed.Bytes("alpha"), B = MicroendBed.Bytes("beta!"), C = MicroendBed.Bytes("gamma");

    /// <summary>
    /// Clears both name lists first, so they tell of the last run alone, and returns the list that
    /// Init filled. Consent is given unless the test passes its own function.
    /// </summary>
    private FileList Run(Func<bool> consent = null)
    {
        _local.Clear();
        _server.Clear();
        var list = new FileList();
        consent ??= () => true;
        var routine = _bed.Start(FileCache.Init(list, _bed.Local, _bed.Root, () => { _asked++; return consent(); },
            (n, i) => _local.Add(n), (n, i) => _server.Add(n)));
        _bed.RunUntil(() => routine.IsDone);
        return list;
    }

    /// <summary>Puts every file of the server's list into the folder, as a finished micro-client start leaves it.</summary>
    private void Fill(params (string Name, byte[] Data)[] files)
    {
        var list = new FileList();
        foreach (var (name, data) in files)
        {
            // Names may contain folders, such as "Data/a.txt", and WriteAllBytes does not create
            // them.
            Directory.CreateDirectory(Path.GetDirectoryName(_bed.Local + name));
            File.WriteAllBytes(_bed.Local + name, data);
            list.Add(name, new FileList.Info { size = data.Length, crc32 = MicroendBed.Crc(data) });
        }
        // Saved as the list of files on hand, which is separate from the server's list that Init
        // stores under FileCache.filelist.
        list.Save(_bed.Local + FileCache.current_filelist);
    }

    [Fact]
    public void AnEmptyFolderReportsEveryFileToFetchAndStoresTheServersFiles()
    {
        _bed.Publish("v1", ("Data/a.txt", A), ("AB/b.ab", B));
        var list = Run();
        Assert.Equal(new[] { "Data/a.txt", "AB/b.ab" }, _server);
        Assert.Empty(_local);
        // The returned list names files on hand, so it is empty here even though the server lists
        // two.
        Assert.Empty(list.fileToCrc32);
        Assert.Equal("v1", File.ReadAllText(_bed.Local + FileCache.version));
        Assert.True(File.Exists(_bed.Local + FileCache.filelist));
    }

    [Fact]
    public void TheSameVersionNeedsNoListDownloadAndNoConsent()
    {
        _bed.Publish("v1", ("Data/a.txt", A), ("AB/b.ab", B));
        // The first run stores the version and the server's list, without which the second could
        // not skip the download.
        Run();
        Fill(("Data/a.txt", A), ("AB/b.ab", B));
        _asked = 0;
        int lists = _bed.Server.RequestsFor("m/filelist.txt");

        Run(() => throw new InvalidOperationException("must not be asked"));
        // Run raises the counter before it calls the consent function, so a question would show
        // here even if the exception were swallowed.
        Assert.Equal(0, _asked);
        Assert.Equal(lists, _bed.Server.RequestsFor("m/filelist.txt"));
        Assert.Equal(new[] { "Data/a.txt", "AB/b.ab" }, _local);
        Assert.Empty(_server);
    }

    [Fact]
    public void ANewVersionKeepsTheCurrentFilesAndDropsTheStaleOnes()
    {
        _bed.Publish("v1", ("Data/a.txt", A), ("AB/b.ab", B), ("Data/c.txt", C));
        Run();
        Fill(("Data/a.txt", A), ("AB/b.ab", B), ("Data/c.txt", C));
        // In neither the old nor the new list, so it has to survive the clean-up that removes c.
        File.WriteAllText(_bed.Local + "Data/stray.txt", "not listed anywhere");

        // b changes, c is dropped, d is new.
        _bed.Publish("v2", ("Data/a.txt", A), ("AB/b.ab", MicroendBed.Bytes("BETA!")), ("Data/d.txt", C));
        _bed.Server.RemoveFile("m/Data/c.txt");
        var list = Run();

        Assert.Equal(new[] { "Data/a.txt" }, _local);
        Assert.Equal(new[] { "AB/b.ab", "Data/d.txt" }, _server);
        // The outdated copy is deleted during Init, before its replacement has been fetched.
        Assert.False(File.Exists(_bed.Local + "AB/b.ab"));
        Assert.False(File.Exists(_bed.Local + "Data/c.txt"));
        Assert.True(File.Exists(_bed.Local + "Data/stray.txt"));
        Assert.Equal(new[] { "Data/a.txt" }, list.fileToCrc32.Keys);
        // Read back from disk to show that the saved list was cut down as well, not just the one
        // in memory.
        var saved = new FileList();
        saved.Init(_bed.Local + FileCache.current_filelist);
        Assert.Equal(new[] { "Data/a.txt" }, saved.fileToCrc32.Keys);
        Assert.Equal("v2", File.ReadAllText(_bed.Local + FileCache.version));
    }

    [Fact]
    public void ACachedFileOfTheWrongSizeIsFetchedAgainEvenWithEqualLists()
    {
        _bed.Publish("v1", ("Data/a.txt", A), ("AB/b.ab", B));
        Run();
        Fill(("Data/a.txt", A), ("AB/b.ab", B));
        // Three bytes instead of the five in the list. Version and lists still agree, so only a
        // look at the file itself can reveal this.
        File.WriteAllText(_bed.Local + "AB/b.ab", "cut");
        Run();
        Assert.Equal(new[] { "Data/a.txt" }, _local);
        Assert.Equal(new[] { "AB/b.ab" }, _server);
        Assert.False(File.Exists(_bed.Local + "AB/b.ab"));
    }

    [Fact]
    public void RefusedConsentWaitsBeforeTheListDownload()
    {
        _bed.Publish("v1", ("Data/a.txt", A));
        bool agreed = false;
        var list = new FileList();
        bool ended = false;
        // Init is wrapped so that the test can see when it ends while it is being held up by the
        // refusal.
        var routine = _bed.Start(Wrap(FileCache.Init(list, _bed.Local, _bed.Root, () => agreed, (n, i) => { }, (n, i) => _server.Add(n)), () => ended = true));
        _bed.RunFor(200);
        Assert.False(ended);
        Assert.Equal(0, _bed.Server.RequestsFor("m/filelist.txt"));
        // Changing the answer is enough to go on, so the routine asks for consent again while it
        // waits.
        agreed = true;
        _bed.RunUntil(() => ended);
        Assert.Equal(new[] { "Data/a.txt" }, _server);
    }

    /// <summary>
    /// Relies on the runner to finish a yielded routine before it resumes the outer one, so end
    /// runs after inner is done.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator inner, Action end)
    {
        yield return inner;
        end();
    }

    [Fact]
    public void AFailedListDownloadLeavesTheOldVersionAndListAsTheyWere()
    {
        _bed.Publish("v1", ("Data/a.txt", A));
        Run();
        Fill(("Data/a.txt", A));
        _bed.Publish("v2", ("Data/a.txt", B));
        // Version v2 can be read, but the list that belongs to it cannot.
        _bed.Server.AddFault(new Infrastructure.HttpFault { Path = "m/filelist.txt", Status = 404 });
        Run();
        // The stored list and the kept file serve until the list can be had.
        Assert.Equal(new[] { "Data/a.txt" }, _local);
        Assert.Empty(_server);
        Assert.Contains(_bed.Log.Errors, e => e.StartsWith(_bed.Root + "filelist.txt error:"));
        // The old version has to stay: with v2 stored beside the old list, the next start would
        // see equal versions and miss the change.
        Assert.Equal("v1", File.ReadAllText(_bed.Local + FileCache.version));
        Assert.True(File.Exists(_bed.Local + "Data/a.txt"));

        // The next start sees the new version and fetches the list.
        Run();
        Assert.Equal(new[] { "Data/a.txt" }, _server);
        Assert.Equal("v2", File.ReadAllText(_bed.Local + FileCache.version));
    }

    [Fact]
    public void NoVersionTextMeansTheStoredListServesAndNothingIsTouched()
    {
        _bed.Publish("v1", ("Data/a.txt", A), ("Data/b.txt", B));
        Run();
        // Only a is put in place, so b is in the stored server list but not among the files on
        // hand.
        Fill(("Data/a.txt", A));
        _bed.Server.RemoveFile("m/version.txt");
        Run();
        Assert.Equal(new[] { "Data/a.txt" }, _local);
        // Listed but never fetched: the only file that cannot be had.
        Assert.Equal(new[] { "Data/b.txt" }, _server);
        Assert.True(File.Exists(_bed.Local + "Data/a.txt"));
        Assert.Equal("v1", File.ReadAllText(_bed.Local + FileCache.version));
    }

    /// <summary>
    /// The rows leave the folder by a parent step, by a rooted path, and by parent steps written
    /// with backslashes.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/outside.txt")]
    [InlineData("Data\\..\\..\\outside.txt")]
    public void AServerListNameLeavingTheFolderIsSkippedAlone(string name)
    {
        _bed.Publish("v1", ("Data/a.txt", A), (name, B));
        Run();
        // One bad name does not spoil the list: the other file is still reported.
        Assert.Equal(new[] { "Data/a.txt" }, _server);
        Assert.Contains(_bed.Log.Errors, e => e.Contains("would leave its folder"));
        Assert.False(File.Exists(Path.Combine(_bed.Dir, "outside.txt")));
    }

    [Fact]
    public void ANameWithAnUnsafeSegmentIsSkipped()
    {
        // The last segment ends in a dot and a space, which Windows drops from file names.
        _bed.Publish("v1", ("Data/a.txt", A), ("Data/b. ", B));
        Run();
        Assert.Equal(new[] { "Data/a.txt" }, _server);
    }

    [Fact]
    public void AnUnreadableStoredListIsFetchedAgain()
    {
        _bed.Publish("v1", ("Data/a.txt", A));
        Run();
        Fill(("Data/a.txt", A));
        File.WriteAllText(_bed.Local + FileCache.filelist, "broken line without tabs\n");
        int lists = _bed.Server.RequestsFor("m/filelist.txt");
        Run();
        // The version still matches, but a stored list that cannot be parsed costs exactly one new
        // download.
        Assert.Equal(lists + 1, _bed.Server.RequestsFor("m/filelist.txt"));
        // The file on hand is kept, as it matches the newly fetched list.
        Assert.Equal(new[] { "Data/a.txt" }, _local);
    }
}
