using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Serialization;

namespace LumenTide.Economy;

/// <summary>
/// Keeps the player's progress: reads the save file once when created, holds the record in
/// memory for every other part of the game, and writes it back when the app loses focus or quits.
/// One instance lives for the whole run.
/// </summary>
public sealed class SaveSystem : Component
{
    /// <summary>Suffix of the file a new record is written to before it takes the save file's place.</summary>
    public const string TempFileSuffix = ".tmp";

    /// <summary>Suffix under which an unreadable save file is kept when the first save replaces it.</summary>
    public const string DamagedFileSuffix = ".damaged";

    /// <summary>How many damaged files are kept: the newest as ".damaged", older ones as ".damaged.2" and on.</summary>
    public const int DamagedCopiesKept = 5;

    /// <summary>Suffix, before the version, under which a file of another version is kept aside.</summary>
    public const string VersionSuffix = ".v";

    private static SaveSystem? instance;

    static SaveSystem() => RunState.Register(() =>
    {
        instance = null;
        OnWritten.Clear();
    });

    /// <summary>
    /// Raised after each write of the save file: with null when it was written, else with why it was
    /// not (a full disk, a file that takes no changes), so the player can be told that progress is not kept.
    /// </summary>
    public static readonly Signal<string?> OnWritten = new();

    /// <summary>"lumenTide" followed by the app's product name; set at creation.</summary>
    public string fileName = "";

    public string fileExtension = ".lum";

    /// <summary>Full path of the save file; set at creation.</summary>
    public string savePath = "";

    /// <summary>Interval of <see cref="AutoSaveCooldown"/>, in seconds.</summary>
    public int autoSaveCooldownSeconds = 90;

    /// <summary>Real time since start-up at the end of the last successful save; 0 before the first.</summary>
    public float lastSaveTime;

    /// <summary>
    /// The record held. A save system placed in a scene starts with the scene's record, whose
    /// <see cref="SaveData.appVersion"/> is the version the file must carry.
    /// </summary>
    public SaveData? data;

    // Set when the file on disk is damaged: it is kept as evidence until a save moves it aside.
    private bool keepingUnreadableFile;

    // Set when the file could not be opened or moved aside: it may be sound, so this run never writes over it.
    private bool leavingFileAlone;

    /// <summary>The run's save system, with its record read.</summary>
    public static SaveSystem Instance => SingleInstance.FindOrCreate(ref instance);

    /// <summary>The record held; callers read and change its members in place.</summary>
    public SaveData Data => data ??= new SaveData();

    protected override void OnCreated()
    {
        if (!SingleInstance.RegisterRunWide(ref instance, this)) return;
        fileName = "lumenTide" + Engine.App.ProductName;
        savePath = Path.Combine(Engine.App.DataFolder, fileName + fileExtension);
        LoadGame();
    }

    // A save file that links to one elsewhere (a synced or backed-up folder) is written there, so
    // saving keeps the link instead of putting a file of its own in its place. Only a link whose
    // file was just read as a save record is followed: a link to anything else (another program's
    // file, a device) is never written through, only moved aside as a file of its own would be.
    private static string FollowLink(string path)
    {
        try
        {
            var link = new FileInfo(path);
            if (link.LinkTarget == null) return path;
            return link.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true } target ? target.FullName : path;
        }
        catch (IOException)
        {
            return path;
        }
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) SaveGame();
    }

    protected override void OnQuit() => SaveGame();

    /// <summary>
    /// Reads the file into <see cref="Data"/> when it carries the expected version; otherwise (no file,
    /// or another version) writes the held record as a new file. A file of another version is kept
    /// aside first, so no progress is ever deleted; a file that cannot be opened is left as it is.
    /// </summary>
    public void LoadGame()
    {
        data ??= new SaveData();
        float expectedVersion = data.appVersion;
        keepingUnreadableFile = false;
        leavingFileAlone = false;

        if (File.Exists(savePath))
        {
            SaveData? read;
            switch (ReadFile(out read))
            {
                case FileRead.Unopenable:
                    leavingFileAlone = true;
                    return;
                case FileRead.Damaged:
                    keepingUnreadableFile = true;
                    return;
            }

            savePath = FollowLink(savePath);

            if (read!.appVersion == expectedVersion)
            {
                data = read;
                SaveRecordRepair.ClampImpossibleValues(data, Engine.Scenes.Count, Engine.Log, savePath);
                return;
            }

            if (!KeepOtherVersionAside(read.appVersion, expectedVersion))
            {
                leavingFileAlone = true;
                return;
            }
        }

        WriteFile();
    }

    /// <summary>Writes the held record over the existing save file; without a file, writes nothing.</summary>
    public void SaveGame()
    {
        if (leavingFileAlone) return;

        if (!File.Exists(savePath))
        {
            Engine.Log.Warning("No file save was found!");
            return;
        }

        if (WriteFile()) lastSaveTime = Clock.RealTimeSinceStartup;
    }

    /// <summary>
    /// Deletes a save file of the data folder by its file name, or the game's own without a name.
    /// The held record is not changed.
    /// </summary>
    public void DeleteSaveFile(string? saveName = null)
    {
        string path;
        if (string.IsNullOrEmpty(saveName))
        {
            path = savePath;
        }
        else if (!IsPlainFileName(saveName))
        {
            // A name is a file of the data folder, never a way out of it.
            Engine.Log.Error($"The save file name \"{saveName}\" is not a plain file name; nothing was deleted.");
            return;
        }
        else
        {
            path = Path.Join(Engine.App.DataFolder, saveName);
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Engine.Log.Error($"The save file {path} could not be deleted: {e.Message}");
        }
    }

    // A name of a file in the data folder itself: no root, no separator of any platform, not "." or "..".
    // Dots inside a name ("backup..lum") are an ordinary part of it.
    private static bool IsPlainFileName(string name) =>
        !Path.IsPathRooted(name) && name.IndexOfAny(['/', '\\']) < 0 && name is not ("." or "..");

    /// <summary>The file names of the save files in the data folder, last listed first.</summary>
    public string[] GetSaveNames()
    {
        string folder = Engine.App.DataFolder;
        if (!Directory.Exists(folder)) return [];

        string[] names = Array.ConvertAll(Directory.GetFiles(folder, "*" + fileExtension), path => Path.GetFileName(path));
        Array.Reverse(names);
        return names;
    }

    /// <summary>
    /// Saves every <see cref="autoSaveCooldownSeconds"/>, counted from the last save, forever.
    /// Start it with <see cref="Component.StartRoutine"/>; the waits count game time.
    /// </summary>
    public IEnumerator<Wait> AutoSaveCooldown()
    {
        while (true)
        {
            float remaining = lastSaveTime + autoSaveCooldownSeconds - Clock.RealTimeSinceStartup;
            if (remaining <= 0f)
            {
                SaveGame();
                remaining = autoSaveCooldownSeconds;
            }

            yield return Wait.GameSeconds(remaining);
        }
    }

    private enum FileRead { Read, Damaged, Unopenable }

    // A file that opens but does not decode is damaged; one that cannot be opened or read (no access,
    // held by another program, a failing disk) is not, and may hold sound progress.
    private FileRead ReadFile(out SaveData? read)
    {
        read = null;
        string? error;
        try
        {
            if (SaveDataReader.TryReadFile(savePath, out read, out error)) return FileRead.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The save file {savePath} could not be opened ({e.Message}); it is left as it is, the game plays on the held record and this run saves nothing.");
            return FileRead.Unopenable;
        }

        Engine.Log.Error($"The save file {savePath} could not be read ({error}); the progress starts from the held record and the file is kept until the next save.");
        return FileRead.Damaged;
    }

    // Moves a file of another version to "<name>.v<version>" (numbered on when that name is taken).
    private bool KeepOtherVersionAside(float fileVersion, float expectedVersion)
    {
        string version = fileVersion.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        string? keptPath = FreeName(savePath + VersionSuffix + version);
        try
        {
            if (keptPath is null) throw new IOException("every name to keep it under is taken");
            File.Move(savePath, keptPath);
            Engine.Log.Warning($"The save file carried version {version}, not {expectedVersion.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}; it was kept as {keptPath} and a new one started.");
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Engine.Log.Error($"The save file {savePath} of version {version} could not be kept aside ({e.Message}); it is left as it is and this run saves nothing.");
            return false;
        }
    }

    private static string? FreeName(string path)
    {
        if (!File.Exists(path)) return path;
        for (int n = 2; n < 100; n++)
        {
            if (!File.Exists($"{path}.{n}")) return $"{path}.{n}";
        }

        return null;
    }

    // The newest damaged file is ".damaged"; older ones move one number on and the oldest past the limit goes.
    private void KeepDamagedCopy()
    {
        string Copy(int n) => savePath + DamagedFileSuffix + (n == 1 ? "" : $".{n}");
        File.Delete(Copy(DamagedCopiesKept));
        for (int n = DamagedCopiesKept - 1; n >= 1; n--)
        {
            if (File.Exists(Copy(n))) File.Move(Copy(n), Copy(n + 1));
        }

        File.Move(savePath, Copy(1));
        Engine.Log.Warning($"The unreadable save file was kept as {Copy(1)}.");
    }

    /// <summary>
    /// Writes the held record without risking the file already there: the new bytes go to a temporary
    /// file in the same folder, reach the disk, and only then take the save file's place.
    /// </summary>
    private bool WriteFile()
    {
        string tempPath = savePath + TempFileSuffix;
        bool tempCreated = false;
        try
        {
            byte[] bytes = SaveDataWriter.ToBytes(Data);
            Directory.CreateDirectory(Path.GetDirectoryName(savePath)!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (keepingUnreadableFile && File.Exists(savePath)) KeepDamagedCopy();

            keepingUnreadableFile = false;
            File.Move(tempPath, savePath, overwrite: true);
            OnWritten.Raise(null);
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Engine.Log.Error($"The save file {savePath} could not be written: {e.Message}");
            if (tempCreated) TryDelete(tempPath);
            OnWritten.Raise(e.Message);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // A leftover temporary file is overwritten by the next save.
        }
    }

    // What storage can throw (full, no access, a bad path) and what the writer throws for a record it refuses.
    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException;
}
