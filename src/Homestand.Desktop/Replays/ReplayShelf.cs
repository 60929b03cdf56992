using System.Globalization;
using Homestand.Engine.Platform;
using Homestand.Game.app;

namespace Homestand.Desktop.Replays;

/// <summary>
/// The replays kept beside the profile, in its folder's <c>replays/</c>: the last <see cref="Kept"/>
/// runs, each named by its launch time and end frame so the names sort oldest first, and the best run
/// (most waves cleared; the later of equals) as <see cref="BestName"/>. A file is written whole under
/// another name and then moved into place, so a write cut short (a full disk) leaves no half replay;
/// any failure loses that replay alone, says so in the log, and never reaches the profile.
/// </summary>
public sealed class ReplayShelf
{
    public const int Kept = 20;
    public const string Extension = ".replay";
    public const string BestName = "best" + Extension;

    readonly ILog log;

    public ReplayShelf(string folder, ILog log)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>The folder for the profile at <paramref name="profilePath"/>.</summary>
    public static string Beside(string profilePath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profilePath))!, "replays");

    /// <summary>Keeps each replay given in the folder beside the profile at <paramref name="profilePath"/>.</summary>
    public static Action<Replay> KeepBeside(string profilePath, ILog log)
    {
        var shelf = new ReplayShelf(Beside(profilePath), log);
        return r => shelf.Keep(r);
    }

    /// <summary>The runs kept, oldest first, the best one left out.</summary>
    public IReadOnlyList<string> Runs() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "run-*" + Extension).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    /// <summary>The kept replay of the run <paramref name="report"/> tells, the newest first, or null; a file that cannot be read is passed over.</summary>
    public string? Find(RunRecord report)
    {
        foreach (var path in Runs().Reverse().Append(Path.Combine(Folder, BestName)))
        {
            try
            {
                if (File.Exists(path) && Replay.ReadFile(path).IsOf(report)) return path;
            }
            catch (ReplayFileException e)
            {
                log.Info($"replay {path} passed over: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>Keeps the replay as the newest run, the oldest beyond <see cref="Kept"/> going, and as the best if it is.</summary>
    /// <returns>Its path, or null when it could not be written.</returns>
    public string? Keep(Replay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var name = string.Create(CultureInfo.InvariantCulture, $"run-{replay.Launched:yyyyMMdd-HHmmss-fff}-{replay.End.Frame:D8}{Extension}");
            var path = Path.Combine(Folder, name);
            Write(replay, path);
            var runs = Runs();
            for (int i = 0; i < runs.Count - Kept; i++) File.Delete(runs[i]);
            var best = Path.Combine(Folder, BestName);
            if (IsBest(replay, best)) Write(replay, best);
            log.Info($"replay kept: {path} ({new FileInfo(path).Length} bytes)");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"replay of the run not kept ({e.Message}); the profile is untouched");
            return null;
        }
    }

    /// <summary>A best file that cannot be read is replaced: it could never be watched.</summary>
    bool IsBest(Replay replay, string best)
    {
        if (!File.Exists(best)) return true;
        try
        {
            return replay.Waves >= Replay.ReadFile(best).Waves;
        }
        catch (ReplayFileException e)
        {
            log.Info($"the best run's replay is replaced: {e.Message}");
            return true;
        }
    }

    static void Write(Replay replay, string path)
    {
        var part = path + ".part";
        try
        {
            using (var f = File.Create(part)) replay.Write(f);
            File.Move(part, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(part)) File.Delete(part);
        }
    }
}
