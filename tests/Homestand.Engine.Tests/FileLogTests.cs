/*
 * Exercises FileLog against real files in two situations: rotation by size, and a disk that
 * refuses writes. xUnit builds a new instance for each test and disposes it afterwards, so each
 * test has its own temporary folder. The full-disk test also swaps the process-wide Console.Error
 * and has to put it back.
 */
using Homestand.Engine.Platform;
using Homestand.Tests;

namespace Homestand.Engine.Tests;

/// <summary>The file log is capped by rotation and never stops the game, whatever the disk does.</summary>
public sealed class FileLogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "homestand-filelog-" + Guid.NewGuid().ToString("N"));

    public FileLogTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Past_its_size_the_log_moves_to_older_files_and_keeps_only_a_few()
    {
        string path = Path.Combine(folder, "homestand.log");
        using (var log = new FileLog(path, maxBytes: 1000, keptFiles: 2))
        {
            // Each message is 22 characters plus a prefix, so 200 of them pass 4400 bytes, more
            // than three files of 1000 can hold, and the oldest lines must be dropped.
            for (int i = 0; i < 200; i++) log.Info($"line {i:000} of a long run");
            Assert.Equal(new[] { path, path + ".1", path + ".2" }, log.Files.Take(3));
        }

        var files = Directory.GetFiles(folder).Order().ToArray();
        Assert.Equal(new[] { path, path + ".1", path + ".2" }, files);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        // The newest lines are in the live file, the ones before them in .1, and nothing is cut in half.
        Assert.EndsWith("line 199 of a long run", File.ReadAllLines(path)[^1]);
        var older = File.ReadAllLines(path + ".1");
        // Two prefix words come before the message, so the fourth word is the number. The last one
        // in .1 must be one below the first in the live file, or a rotation lost or repeated a
        // line.
        int last = int.Parse(older[^1].Split(' ')[3]);
        int first = int.Parse(File.ReadAllLines(path)[0].Split(' ')[3]);
        Assert.Equal(first - 1, last);
        Assert.All(files.SelectMany(File.ReadAllLines), l => Assert.Matches(@"^\S+ \S+ line \d{3} of a long run$", l));
    }

    [Fact]
    [Trait("Category", Reliability.Category)]
    public void A_full_disk_stops_the_file_with_one_console_line_and_the_game_goes_on()
    {
        // /dev/full is a Linux device on which writes fail as on a full disk; where it is absent
        // the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        var saved = Console.Error;
        var console = new StringWriter();
        Console.SetError(console);
        try
        {
            var log = new FileLog("/dev/full");
            for (int i = 0; i < 50; i++)
            {
                log.Info($"line {i}");
                log.Error($"error {i}");
            }
            Assert.False(log.Writing);
            log.Dispose();
        }
        finally
        {
            Console.SetError(saved);
        }
        var said = console.ToString().Split('\n').Where(l => l.Contains("cannot be written")).ToList();
        Assert.Single(said);
        Assert.Contains("/dev/full", said[0]);
        Reliability.Report("environment fault: log on a full disk: no exception, one console line, logging goes on to the console");
    }
}
