/*
 * Exercises SaveSystem against real files in the data folder of a headless host: the first start,
 * versions, clamping, damaged and linked files, failed writes, deletion and auto-save. The first
 * access to SaveSystem.Instance creates the system, reads the file and may write one, so tests
 * that need a certain file on disk put it there before that access. Saves are then triggered by
 * SaveGame, by losing focus, by quitting or by the auto-save routine. Results are read back from
 * disk, from the held record, from lastSaveTime and from the engine's log.
 */
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Serialization;

namespace LumenTide.Tests.Economy;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host,
    /// clock and log, and Dispose ends that host.
    /// </summary>
    private readonly HeadlessHost host = new();

    private string Folder => host.Engine.App.DataFolder;
    private string SavePath => Path.Combine(Folder, "lumenTideLumenTide.lum");
    private EngineLog Log => host.Engine.Log;

    public void Dispose() => host.Dispose();

    [Fact]
    public void FirstStartWritesTheDefaultsAtOnce()
    {
        // This access does all the work under test: with no file present, the system writes the
        // default record before anything asks it to save.
        SaveSystem system = SaveSystem.Instance;

        Assert.Equal("lumenTideLumenTide", system.fileName);
        Assert.Equal(SavePath, system.savePath);
        Assert.Equal(DefaultSaveFile.Bytes, File.ReadAllBytes(SavePath));
        Assert.Equal((0, true, 1, 2, false), (system.Data.cash, system.Data.newGame, system.Data.actualLevelNumber, system.Data.lastLevelIndex, system.Data.hadFlipTutorial));
        Assert.Equal([(UpgradeTypes.Speed, 0), (UpgradeTypes.Boost, 0), (UpgradeTypes.Money, 0)], system.Data.upgradeLevels.Select(p => (p.Key, p.Value)));
        Assert.Same(system, SaveSystem.Instance);
        // The system has to outlive scene changes, because the record it holds is the game's only
        // live copy between saves.
        Assert.True(system.SceneObject.KeptAcrossLoads);
    }

    // The expected version is that of the held record: the defaults' for a save system made by the
    // accessor, the scene's for one placed in a scene.
    [Theory]
    [InlineData(null, -0.01f, true)]
    [InlineData(null, 1.0f, false)]
    [InlineData(null, -0.010000001f, false)] // the default stamp with its lowest bit flipped
    [InlineData(1.0f, 1.0f, true)]
    [InlineData(1.0f, -0.01f, false)]
    public void FileIsReadOnlyWhenItCarriesTheExpectedVersion(float? sceneVersion, float fileVersion, bool read)
    {
        // Cash of 500 marks the file's record, as neither the defaults nor the scene's record have
        // any, so a balance of 0 later means the file was not taken.
        WriteSaveFile(new SaveData { appVersion = fileVersion, cash = 500 });

        // The callback of Add puts the scene's record in place before the file is read. That order
        // matters, since the version in the held record is the one the file is compared with.
        SaveSystem system = sceneVersion is float version
            ? host.Engine.CreateObject("Saves").Add<SaveSystem>(s => s.data = new SaveData { appVersion = version })
            : SaveSystem.Instance;

        Assert.Same(system, SaveSystem.Instance);
        Assert.Equal(read ? 500 : 0, system.Data.cash);
        Assert.True(SaveDataReader.TryRead(new MemoryStream(File.ReadAllBytes(SavePath)), out SaveData? onDisk, out _));
        // A refused file has already been replaced by the held record at this point, although no
        // save was asked for.
        Assert.Equal(read ? 500 : 0, onDisk.cash);
        Assert.Equal(sceneVersion ?? -0.01f, system.Data.appVersion);
        // The kept file's name ends with the version as culture-free text, so 1.0f gives "1" and
        // not "1,0" or "1.0".
        if (!read)
        {
            // The other version's progress is kept aside, never dropped.
            string kept = SavePath + SaveSystem.VersionSuffix + fileVersion.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(500, ReadSaveFile(kept).cash);
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(kept));
        }
    }

    [Fact]
    public void FileOfAnotherVersionNeverReplacesOneKeptEarlier()
    {
        WriteSaveFile(new SaveData { appVersion = 1.0f, cash = 1 });
        // The name that version 1 would be moved to is taken beforehand, so the incoming file has
        // to go to the same name with ".2" added.
        string kept = SavePath + SaveSystem.VersionSuffix + "1";
        File.WriteAllText(kept, "kept by an earlier run");

        SaveSystem.Instance.SaveGame();

        Assert.Equal("kept by an earlier run", File.ReadAllText(kept));
        Assert.Equal(1, ReadSaveFile(kept + ".2").cash);
        Assert.Equal(0, ReadSaveFile().cash);
    }

    // A file held open by another program (or without read access) may be perfectly sound.
    [Fact]
    public void FileThatCannotBeOpenedIsLeftAloneForTheWholeRun()
    {
        WriteSaveFile(new SaveData { cash = 800 });
        byte[] before = File.ReadAllBytes(SavePath);
        // FileShare.None makes the save system's own attempt to open the file fail for as long as
        // this block runs.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            SaveSystem system = SaveSystem.Instance;
            Assert.Equal(0, system.Data.cash);
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(SavePath) && l.Text.Contains("could not be opened"));
        }

        // The lock is gone by now, so a write would succeed. Losing focus and quitting both save
        // in a normal run, yet the file must stay as it was because its contents were never read.
        SaveSystem.Instance.Data.cash = 5;
        host.Engine.SetFocus(false);
        host.Engine.Quit();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The data folder holds that one file and nothing else, so no temporary or set-aside copy
        // was made either.
        Assert.Equal([Path.GetFileName(SavePath)], Directory.GetFiles(Folder).Select(Path.GetFileName));
    }

    // The shipped tables' top level, the same for every kind.
    private static int TopLevel => JetUpgradesData.Default().GetJetUpgradeData(UpgradeTypes.Speed).upgrades.Length - 1;

    /// <summary>
    /// Each case gives the record on disk and the record expected in memory. Cash is held at 0 or
    /// above, the level number at 1 or above, the scene index between 1 and the last scene, and
    /// upgrade levels between 0 and the top of their table. Fields already in range must come
    /// through unchanged.
    /// </summary>
    public static TheoryData<string, SaveData, SaveData> ImpossibleRecords => new()
    {
        { "cash of -2^31", new SaveData { cash = int.MinValue, actualLevelNumber = 4 }, new SaveData { cash = 0, actualLevelNumber = 4 } },
        { "level number -100", new SaveData { cash = 70, actualLevelNumber = -100 }, new SaveData { cash = 70, actualLevelNumber = 1 } },
        { "level number 0", new SaveData { cash = 70, actualLevelNumber = 0 }, new SaveData { cash = 70, actualLevelNumber = 1 } },
        { "scene index 99", new SaveData { cash = 70, lastLevelIndex = 99 }, new SaveData { cash = 70, lastLevelIndex = 3 } },
        { "scene index 0", new SaveData { cash = 70, lastLevelIndex = 0 }, new SaveData { cash = 70, lastLevelIndex = 1 } },
        { "an upgrade level one past the table", new SaveData { cash = 70, upgradeLevels = new() { [UpgradeTypes.Speed] = 0, [UpgradeTypes.Boost] = TopLevel + 1, [UpgradeTypes.Money] = TopLevel } },
            new SaveData { cash = 70, upgradeLevels = new() { [UpgradeTypes.Speed] = 0, [UpgradeTypes.Boost] = TopLevel, [UpgradeTypes.Money] = TopLevel } } },
        { "upgrade levels 2^30 and -1",
            new SaveData { cash = 70, upgradeLevels = new() { [UpgradeTypes.Speed] = 1 << 30, [UpgradeTypes.Boost] = 2, [UpgradeTypes.Money] = -1 } },
            new SaveData { cash = 70, upgradeLevels = new() { [UpgradeTypes.Speed] = TopLevel, [UpgradeTypes.Boost] = 2, [UpgradeTypes.Money] = 0 } } },
        { "all of them at once",
            new SaveData { cash = -5, actualLevelNumber = -100, lastLevelIndex = 99, hadFlipTutorial = true, upgradeLevels = new() { [UpgradeTypes.Speed] = 3, [UpgradeTypes.Boost] = 1 << 30, [UpgradeTypes.Money] = 1 } },
            new SaveData { cash = 0, actualLevelNumber = 1, lastLevelIndex = 3, hadFlipTutorial = true, upgradeLevels = new() { [UpgradeTypes.Speed] = 3, [UpgradeTypes.Boost] = TopLevel, [UpgradeTypes.Money] = 1 } } },
    };

    [Theory]
    [MemberData(nameof(ImpossibleRecords))]
    public void ImpossibleValuesAreClampedWithOneWarningAndTheRestIsKept(string _, SaveData onDisk, SaveData expected)
    {
        // Four scenes make 3 the highest index, which is why 99 becomes 3. They are added before
        // the first access because the clamping happens while the file is being read.
        for (int i = 0; i < 4; i++) host.Engine.Scenes.Add($"scene {i}", _ => { });
        WriteSaveFile(onDisk);

        SaveData held = SaveSystem.Instance.Data;

        Assert.Equal(
            (expected.cash, expected.actualLevelNumber, expected.lastLevelIndex, expected.hadFlipTutorial),
            (held.cash, held.actualLevelNumber, held.lastLevelIndex, held.hadFlipTutorial));
        Assert.Equal(expected.upgradeLevels, held.upgradeLevels);
        // Even the case with all values out of range may log a single line above Info, so the
        // corrections share one warning.
        Assert.Single(Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Contains("clamped", Log.Lines.Single(l => l.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void SoundRecordIsTakenAsItIsWithoutAWord()
    {
        for (int i = 0; i < 4; i++) host.Engine.Scenes.Add($"scene {i}", _ => { });
        // The values sit right on the limits: the largest cash, the lowest level number, the last
        // of four scenes, and upgrade levels 0 and TopLevel. They show that the limits themselves
        // are allowed.
        var sound = new SaveData { cash = int.MaxValue, actualLevelNumber = 1, lastLevelIndex = 3,
            upgradeLevels = new() { [UpgradeTypes.Speed] = 0, [UpgradeTypes.Boost] = TopLevel, [UpgradeTypes.Money] = TopLevel - 1 } };
        WriteSaveFile(sound);

        SaveData held = SaveSystem.Instance.Data;

        Assert.Equal((int.MaxValue, 1, 3), (held.cash, held.actualLevelNumber, held.lastLevelIndex));
        Assert.Equal(sound.upgradeLevels, held.upgradeLevels);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void EveryLossOfFocusWritesTheRecord()
    {
        SaveSystem system = SaveSystem.Instance;
        system.Data.cash = 250;

        host.Engine.SetFocus(false);
        Assert.Equal(250, ReadSaveFile().cash);

        // Marker text on disk shows which event writes. It must survive gaining focus and be
        // replaced at the next loss of focus, even though the record has not changed since the
        // last save.
        File.WriteAllText(SavePath, "spoilt between the two losses of focus");
        // Moves the clock on from zero, so the later check of lastSaveTime can tell the second
        // save from one made at the start.
        host.RunRealSeconds(1f);
        host.Engine.SetFocus(true);
        Assert.Equal("spoilt between the two losses of focus", File.ReadAllText(SavePath));
        host.Engine.SetFocus(false);

        Assert.Equal(250, ReadSaveFile().cash);
        Assert.Equal(host.Engine.Clock.RealTimeSinceStartup, system.lastSaveTime);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void QuittingWritesTheRecord()
    {
        SaveSystem.Instance.Data.actualLevelNumber = 12;

        host.Engine.Quit();

        Assert.Equal(12, ReadSaveFile().actualLevelNumber);
    }

    [Fact]
    public void AfterTheOwnFileIsDeletedNothingIsWrittenForTheRun()
    {
        SaveSystem system = SaveSystem.Instance;
        // One second passes so that a save that did go through would set lastSaveTime to about 1;
        // the 0 expected below therefore means no write took place.
        host.RunRealSeconds(1f);

        system.DeleteSaveFile();
        system.SaveGame();
        host.Engine.SetFocus(false);

        Assert.False(File.Exists(SavePath));
        Assert.Equal(2, Log.Lines.Count(l => l is { Level: LogLevel.Warning, Text: "No file save was found!" }));
        Assert.Equal(0f, system.lastSaveTime);
        // Deleting the file leaves the record in memory usable, so the game can go on for the rest
        // of the run.
        Assert.Equal(-0.01f, system.Data.appVersion);
    }

    [Fact]
    public void SecondSaveSystemDestroysItselfAndLeavesTheFirstAlone()
    {
        SaveSystem first = SaveSystem.Instance;
        // Held only in memory, as no save follows. The file still has the cash it was first
        // written with, so a write caused by the scene load would change its bytes.
        first.Data.cash = 77;
        host.Engine.Scenes.Add("level", engine => engine.CreateObject("Saves").Add<SaveSystem>(s => s.data = new SaveData { cash = 5 }));
        byte[] before = File.ReadAllBytes(SavePath);

        host.Engine.Scenes.Load(0);

        // The object that carried the second system is gone as a whole, not only its component.
        Assert.Null(host.Engine.FindObject("Saves"));
        Assert.Same(first, SaveSystem.Instance);
        Assert.Equal(77, first.Data.cash);
        Assert.False(first.IsDestroyed);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void AccessDuringASceneBuildGetsARecordAlreadyRead()
    {
        WriteSaveFile(new SaveData { cash = 31 });
        // -1 is a balance the save system does not hand out, so it would show that the scene's
        // build step never ran.
        int cashSeen = -1;
        // The system is created in the middle of a scene build here, so the file has to be read
        // within the access itself and not in a later frame.
        host.Engine.Scenes.Add("level", _ => cashSeen = SaveSystem.Instance.Data.cash);

        host.Engine.Scenes.Load(0);

        Assert.Equal(31, cashSeen);
        Assert.Single(host.Engine.FindAll<SaveSystem>());
    }

    /// <summary>
    /// Covers input that is no record at all, records with the wrong content, and a file one byte
    /// over the size cap. All of them must be treated alike.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty", [] },
        { "cut in half", DefaultSaveFile.Bytes[..(DefaultSaveFile.Bytes.Length / 2)] },
        { "not a record at all", "{\"cash\": 1000000}"u8.ToArray() },
        { "root of another class", DefaultSaveFile.WithTextPatched("saveData", "SaveData", "SaveMeta") },
        { "unknown upgrade kind", DefaultSaveFile.Patched("Money key", "02000000 00000000", "07000000 00000000") },
        { "larger than the size cap", new byte[SaveDataReader.MaxStreamBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsKeptUntilTheFirstSaveMovesItAside(string _, byte[] file)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(SavePath, file);
        // The name for damaged files is already in use, so the move also has to deal with an older
        // one.
        File.WriteAllText(SavePath + SaveSystem.DamagedFileSuffix, "an older damaged file");

        SaveSystem system = SaveSystem.Instance;

        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(SavePath));
        Assert.Equal(0, system.Data.cash);
        Assert.True(system.Data.newGame);
        // Loading only reports the damage and falls back to the defaults. The bytes stay in place
        // until something is about to be written over them.
        Assert.Equal(file, File.ReadAllBytes(SavePath));

        system.Data.cash = 9;
        host.Engine.SetFocus(false);

        Assert.Equal(file, File.ReadAllBytes(SavePath + SaveSystem.DamagedFileSuffix));
        // The newest damaged file takes the plain suffix and the older one moves on to ".2". Files
        // kept for their version work the other way round: there the earlier one keeps its name.
        Assert.Equal("an older damaged file", File.ReadAllText(SavePath + SaveSystem.DamagedFileSuffix + ".2"));
        Assert.Equal(9, ReadSaveFile().cash);
    }

    [Fact]
    public void OnlyTheNewestDamagedFilesAreKept()
    {
        Directory.CreateDirectory(Folder);
        // Copy 1 has no number and the others end in ".2", ".3" and so on, with higher numbers for
        // older files.
        string Copy(int n) => SavePath + SaveSystem.DamagedFileSuffix + (n == 1 ? "" : $".{n}");
        // All the places are filled, so one more damaged file must push the oldest out.
        for (int n = 1; n <= SaveSystem.DamagedCopiesKept; n++) File.WriteAllText(Copy(n), $"damaged {n} runs ago");
        File.WriteAllText(SavePath, "damaged in this run");

        SaveSystem.Instance.SaveGame();

        Assert.Equal("damaged in this run", File.ReadAllText(Copy(1)));
        for (int n = 2; n <= SaveSystem.DamagedCopiesKept; n++) Assert.Equal($"damaged {n - 1} runs ago", File.ReadAllText(Copy(n)));
        // The kept copies plus the new save itself. One more would mean that the oldest was moved
        // instead of dropped.
        Assert.Equal(SaveSystem.DamagedCopiesKept + 1, Directory.GetFiles(Folder).Length);
    }

    [Fact]
    public void SaveFileThatLinksElsewhereIsReadAndWrittenThroughTheLink()
    {
        string elsewhere = Directory.CreateTempSubdirectory("lumentide-linked-").FullName;
        try
        {
            string target = Path.Combine(elsewhere, "progress.lum");
            File.WriteAllBytes(target, SaveDataWriter.ToBytes(new SaveData { cash = 250, lastLevelIndex = 4 }));
            Directory.CreateDirectory(Folder);
            File.CreateSymbolicLink(SavePath, target);

            SaveSystem system = SaveSystem.Instance;
            Assert.Equal(250, system.Data.cash);
            system.Data.cash = 300;
            system.SaveGame();

            // The link must still be a link after saving. Moving a finished file onto SavePath
            // would have replaced it and left the player's target with the old progress.
            Assert.Equal(target, new FileInfo(SavePath).LinkTarget);
            Assert.True(SaveDataReader.TryReadFile(target, out var saved, out _));
            Assert.Equal(300, saved.cash);
            // Nothing else may remain beside the target, such as a temporary file from the write.
            Assert.Equal([target], Directory.GetFiles(elsewhere));
        }
        finally
        {
            // The folder lies outside the host's data folder, so the test removes it itself, even
            // when an assert fails.
            Directory.Delete(elsewhere, true);
        }
    }

    [Fact]
    public void LinkToAFileThatIsNoSaveIsNeverWrittenThrough()
    {
        string elsewhere = Directory.CreateTempSubdirectory("lumentide-linked-").FullName;
        try
        {
            string target = Path.Combine(elsewhere, "notes.txt");
            File.WriteAllText(target, "another program's file");
            Directory.CreateDirectory(Folder);
            File.CreateSymbolicLink(SavePath, target);

            // The target does not read as a save, so it counts as damaged. What gets moved aside
            // is the link, not the file it points to.
            SaveSystem.Instance.SaveGame();

            Assert.Equal("another program's file", File.ReadAllText(target));
            Assert.Equal([target], Directory.GetFiles(elsewhere));
            Assert.Equal(target, new FileInfo(SavePath + SaveSystem.DamagedFileSuffix).LinkTarget);
            // LinkTarget is null for a regular file but also for a missing one, so the read on the
            // next line is needed to show that a real save is there.
            Assert.Null(new FileInfo(SavePath).LinkTarget);
            Assert.True(SaveDataReader.TryReadFile(SavePath, out _, out _));
        }
        finally
        {
            Directory.Delete(elsewhere, true);
        }
    }

    [Fact]
    public void FailedWriteLeavesTheOldFileAndTheRecord()
    {
        SaveSystem system = SaveSystem.Instance;
        byte[] before = File.ReadAllBytes(SavePath);
        // Time moves on so that a save wrongly counted as done would leave lastSaveTime at about 1
        // and not at 0.
        host.RunRealSeconds(1f);
        system.Data.cash = 400;
        // A folder where the temporary file should go makes the write fail before the file is touched.
        Directory.CreateDirectory(SavePath + SaveSystem.TempFileSuffix);

        system.SaveGame();

        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be written"));
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The unsaved cash stays in memory, so a later save can still store it.
        Assert.Equal(400, system.Data.cash);
        Assert.Equal(0f, system.lastSaveTime);
    }

    [Fact]
    public void EveryWriteTellsWhetherTheFileWasWritten()
    {
        SaveSystem system = SaveSystem.Instance;
        var told = new List<string?>();
        // Added after the first access, so the write made at creation is not in the list and only
        // the two saves below are counted.
        SaveSystem.OnWritten.Add(told.Add);
        string blocker = SavePath + SaveSystem.TempFileSuffix;
        Directory.CreateDirectory(blocker);

        system.SaveGame();
        Directory.Delete(blocker);
        system.SaveGame();

        Assert.Equal(2, told.Count);
        // A failed write passes on a message that names the path in the way; a successful one
        // passes null.
        Assert.Contains(blocker, told[0]);
        Assert.Null(told[1]);
    }

    [Fact]
    public void RecordTheFileCannotHoldIsNotWrittenOverTheOldOne()
    {
        SaveSystem system = SaveSystem.Instance;
        byte[] before = File.ReadAllBytes(SavePath);
        // A map without Money is one the writer refuses. The refusal must end up as a logged error
        // with the old file intact, not as an exception out of SaveGame.
        system.Data.upgradeLevels.Remove(UpgradeTypes.Money);

        system.SaveGame();

        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be written"));
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Theory]
    [InlineData("old.lum")]
    [InlineData("backup..lum")]
    [InlineData("..hidden.lum")]
    public void DeletingByNameRemovesThatFileOfTheDataFolder(string saveName)
    {
        SaveSystem system = SaveSystem.Instance;
        // The names include two dots in a row and a leading "..", which are legal within a plain
        // file name, so a search for ".." anywhere in the name would refuse too much.
        File.WriteAllText(Path.Combine(Folder, saveName), "");

        system.DeleteSaveFile(saveName);

        Assert.False(File.Exists(Path.Combine(Folder, saveName)));
        // Deleting another file by name leaves the system's own save in place.
        Assert.True(File.Exists(SavePath));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("../outside.lum")]
    [InlineData("sub/inner.lum")]
    [InlineData("sub\\inner.lum")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("/abs/outside.lum")]
    public void NameThatIsNotAPlainFileNameDeletesNothing(string saveName)
    {
        SaveSystem system = SaveSystem.Instance;
        // Sits right beside the data folder, which is where "../outside.lum" leads. Together with
        // the file in "sub" it gives the path-like names something real that they could delete.
        string outside = Path.Combine(Path.GetDirectoryName(Folder)!, "outside.lum");
        string inner = Path.Combine(Folder, "sub", "inner.lum");
        Directory.CreateDirectory(Path.GetDirectoryName(inner)!);
        File.WriteAllText(inner, "");
        File.WriteAllText(outside, "");
        try
        {
            system.DeleteSaveFile(saveName);

            // A refused name is reported in the log with the name itself, and the call returns
            // without throwing.
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(saveName));
            Assert.True(File.Exists(outside));
            Assert.True(File.Exists(inner));
            Assert.True(File.Exists(SavePath));
        }
        finally
        {
            // The file is outside the data folder, so it has to be removed here whatever the
            // asserts do.
            File.Delete(outside);
        }
    }

    [Fact]
    public void SaveNamesAreTheFilesWithTheSaveExtension()
    {
        SaveSystem system = SaveSystem.Instance;
        File.WriteAllText(Path.Combine(Folder, "second.lum"), "");
        File.WriteAllText(Path.Combine(Folder, "notes.txt"), "");
        // The suffix comes after ".lum", so a set-aside file no longer ends in the save extension
        // and must not be offered as a save.
        File.WriteAllText(SavePath + SaveSystem.DamagedFileSuffix, "");

        // Names come back with their extension and without their folder. They are sorted first
        // because a directory listing has no promised order.
        Assert.Equal(["lumenTideLumenTide.lum", "second.lum"], system.GetSaveNames().Order());
    }

    [Fact]
    public void AutoSaveSavesOncePerIntervalAfterTheLastSave()
    {
        SaveSystem system = SaveSystem.Instance;
        // Set before the routine starts, so that its first wait already uses two seconds.
        system.autoSaveCooldownSeconds = 2;
        system.StartRoutine(system.AutoSaveCooldown());

        // At 1.5 s the interval is not over. At 2.5 s one save must have happened near 2, and at
        // 4.5 s another near 4, counted from the save before. The 0.1 s above each bound leaves
        // room for a save that falls on the next frame.
        host.RunRealSeconds(1.5f);
        Assert.Equal(0f, system.lastSaveTime);

        host.RunRealSeconds(1f);
        Assert.InRange(system.lastSaveTime, 2f, 2.1f);

        host.RunRealSeconds(2f);
        Assert.InRange(system.lastSaveTime, 4f, 4.1f);
    }

    /// <summary>
    /// Goes straight to disk without the save system, so a test can prepare a file before the first
    /// access creates the system and reads it.
    /// </summary>
    private void WriteSaveFile(SaveData data)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(SavePath, SaveDataWriter.ToBytes(data));
    }

    /// <summary>
    /// Reads from disk, not from the held record, and fails with the reader's reason if the file is
    /// not a sound save. Without a path it reads the system's own file.
    /// </summary>
    private SaveData ReadSaveFile(string? path = null)
    {
        Assert.True(SaveDataReader.TryRead(new MemoryStream(File.ReadAllBytes(path ?? SavePath)), out SaveData? data, out string? error), error);
        return data;
    }
}
