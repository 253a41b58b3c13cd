namespace LumenTide.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine log: plain text lines to the console, to a log file in the data folder when the
/// host opens one, and into a list that tests read.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<LogLine> captured = new();
    private TextWriter? file;
    private string? filePath;
    private bool writeFailureReported;

    public bool WriteToConsole { get; set; }
    public bool Capture { get; set; } = true;
    public IReadOnlyList<LogLine> Lines => captured;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// An information line given as characters (a line written often, put together in a buffer of
    /// the caller's): the console and the file take it as it is, and only a log that keeps its
    /// lines in memory makes a string of it.
    /// </summary>
    public void Info(ReadOnlySpan<char> text)
    {
        if (Capture)
        {
            Write(LogLevel.Info, text.ToString());
            return;
        }
        if (WriteToConsole) Console.Error.WriteLine(text);
        if (file != null) WriteToFile(text);
    }

    public bool Contains(string text) => captured.Exists(l => l.Text.Contains(text, StringComparison.Ordinal));
    public int Count(LogLevel level) => captured.Count(l => l.Level == level);
    public void ClearCaptured() => captured.Clear();

    /// <summary>Appends every later line to <paramref name="path"/>; a file that cannot be opened is reported and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            KeepPreviousRun(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Unbuffered below the writer: a line that cannot be written is dropped, not held back to fail again.
            UseFile(new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1)) { AutoFlush = true }, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"The log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Appends every later line to <paramref name="writer"/>, the log file at <paramref name="path"/>.</summary>
    internal void UseFile(TextWriter writer, string path)
    {
        file = writer;
        filePath = path;
        writeFailureReported = false;
    }

    /// <summary>Suffix of the previous run's log, kept beside the new one.</summary>
    public const string PreviousRunSuffix = ".1";

    // A new run starts a fresh file; the last run's lines stay readable under the previous-run name.
    private void KeepPreviousRun(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + PreviousRunSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"The previous log {path} could not be kept as {path + PreviousRunSuffix}: {e.Message}");
        }
    }

    private void Write(LogLevel level, string text)
    {
        if (Capture) captured.Add(new LogLine(level, text));
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + text,
            LogLevel.Error => "[error] " + text,
            _ => text,
        };
        if (WriteToConsole) Console.Error.WriteLine(line);
        if (file != null) WriteToFile(line);
    }

    /// <summary>Where the log says that its file stopped taking lines; standard error unless a test listens.</summary>
    internal TextWriter? FailureOutput { get; set; }

    // A full disk or a vanished file must never stop the game: the line is dropped, and the first
    // such failure is told once on standard error (the log itself may be what is failing).
    private void WriteToFile(ReadOnlySpan<char> line)
    {
        try
        {
            file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (writeFailureReported) return;
            writeFailureReported = true;
            (FailureOutput ?? Console.Error).WriteLine($"[warning] The log file {filePath} could not be written ({e.Message}); lines it cannot take are left out of it.");
        }
    }

    public void Dispose()
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // The last line could not reach the disk either; it was already reported.
        }
        file = null;
    }
}

/// <summary>Shortcut to the current engine's log, for code that has no engine at hand.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <inheritdoc cref="EngineLog.Info(ReadOnlySpan{char})"/>
    public static void Info(ReadOnlySpan<char> text)
    {
        if (Engine.CurrentOrNull?.Log is { } log) log.Info(text);
        else Console.Error.WriteLine($"[info] {text}");
    }
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        var log = Engine.CurrentOrNull?.Log;
        if (log == null)
        {
            Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {text}");
            return;
        }
        switch (level)
        {
            case LogLevel.Info: log.Info(text); break;
            case LogLevel.Warning: log.Warning(text); break;
            default: log.Error(text); break;
        }
    }
}
