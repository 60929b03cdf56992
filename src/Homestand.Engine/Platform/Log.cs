namespace Homestand.Engine;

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

/// <summary>Appends every line to a file; information and errors also go to the console, tracing does not.</summary>
public sealed class FileLog : ILog, IDisposable
{
    readonly StreamWriter file;

    public FileLog(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Info(string line)
    {
        Console.WriteLine(line);
        lock (file) file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}");
    }

    public void Error(string line)
    {
        Console.Error.WriteLine(line);
        lock (file) file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} ERROR {line}");
    }

    public void Debug(string line)
    {
        lock (file) file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} DEBUG {line}");
    }

    public void Dispose() => file.Dispose();
}

/// <summary>Keeps the lines in memory, for tests.</summary>
public sealed class MemoryLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Info(string line) => Lines.Add(line);
    public void Error(string line) => Lines.Add(line);
}
