namespace Homestand.Engine.Platform;

/// <summary>The diagnostic log.</summary>
public interface ILog
{
    void Info(string line);
    void Error(string line);
    /// <summary>The game's own tracing, of use to its developers only; a log that keeps no file shows it as information.</summary>
    void Debug(string line) => Info(line);
}

public sealed class ConsoleLog : ILog
{
    public void Info(string line) => Console.WriteLine(line);
    public void Error(string line) => Console.Error.WriteLine(line);
}

/// <summary>
/// Appends every line to a file; information and errors also go to the console, the game's tracing
/// (<see cref="Debug"/>) does not. The file is capped: past
/// <see cref="MaxBytes"/> it becomes the first of <see cref="KeptFiles"/> older files (name.1 the
/// newest) and a new one starts. Logging never stops the game: when the file cannot be written (a
/// full disk, a vanished folder) one line on the console says so and the file is left alone from then on.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultKeptFiles = 3;

    readonly object gate = new();
    StreamWriter? file;
    long size;

    public FileLog(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        file = Open();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeptFiles { get; }

    /// <summary>False once a write to the file failed: the lines go to the console only.</summary>
    public bool Writing
    {
        get { lock (gate) return file != null; }
    }

    /// <summary>The file and its older ones, newest first.</summary>
    public IEnumerable<string> Files => new[] { Path }.Concat(Enumerable.Range(1, KeptFiles).Select(Older));

    string Older(int n) => $"{Path}.{n}";

    StreamWriter Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        size = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    public void Info(string line)
    {
        Console(() => System.Console.WriteLine(line));
        Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}");
    }

    public void Error(string line)
    {
        Console(() => System.Console.Error.WriteLine(line));
        Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} ERROR {line}");
    }

    public void Debug(string line) => Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} DEBUG {line}");

    // A console that has gone away (a closed pipe) is no reason to stop either.
    static void Console(Action write)
    {
        try { write(); }
        catch (IOException) { }
    }

    void Append(string text)
    {
        lock (gate)
        {
            if (file == null) return;
            try
            {
                if (size > 0 && size + text.Length * 3L + 1 > MaxBytes) Rotate();
                file.WriteLine(text);
                size = file.BaseStream.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Close();
                Console(() => System.Console.Error.WriteLine($"log file {Path} cannot be written ({e.Message}); logging to the console only from now on"));
            }
        }
    }

    void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Delete(Older(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Older(n))) File.Move(Older(n), Older(n + 1));
        if (KeptFiles > 0) File.Move(Path, Older(1));
        else File.Delete(Path);
        file = Open();
    }

    // What the writer still holds cannot reach a full disk either; dropping it is all that is left.
    void Close()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    public void Dispose()
    {
        lock (gate) Close();
    }
}

/// <summary>Keeps the lines in memory, for tests.</summary>
public sealed class MemoryLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Info(string line) => Lines.Add(line);
    public void Error(string line) => Lines.Add(line);
}
