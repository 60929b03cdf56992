using Homestand.Game.Scene;

namespace Homestand.Sim;

/// <summary>
/// A sweep over one lever's values from the command line, <c>room.lever=a,b,c</c>: each value is a
/// setting of its own, played on the same seeds as the others.
/// </summary>
public sealed record Sweep(string Lever, IReadOnlyList<string> Values)
{
    /// <summary>Reads a sweep and checks every value as the game reads a balance line, so a fault stops the simulation before any run.</summary>
    public static Sweep Parse(string text)
    {
        int eq = text.IndexOf('=');
        string name = eq < 0 ? "" : text[..eq].Trim();
        var values = eq < 0 ? new List<string>()
            : text[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();
        if (name.Length == 0 || values.Count == 0)
            throw new FormatException($"--sweep: \"{text}\" is not of the form room.lever=value,value,... (e.g. enemy.aimed_shot_speed=0.5,1,2)");
        var names = BalanceFile.Values(new GameLevers()).Select(l => l.name).ToList();
        if (!names.Contains(name))
        {
            string room = name.Split('.')[0] + ".";
            var near = names.Where(n => n.StartsWith(room, StringComparison.Ordinal)).ToList();
            throw new FormatException($"--sweep: there is no lever named \"{name}\"; " + (near.Count > 0
                ? $"the levers of {room[..^1]} are {string.Join(", ", near.Select(n => n[room.Length..]))}"
                : $"the rooms are {string.Join(", ", names.Select(n => n.Split('.')[0]).Distinct())}"));
        }
        foreach (var value in values)
        {
            try
            {
                BalanceFile.Apply(new Lever(name, value).Line, new GameLevers());
            }
            catch (BalanceFileException e)
            {
                throw new FormatException($"--sweep {name}: \"{value}\" is refused ({e.Message})");
            }
        }
        return new Sweep(name, values);
    }

    /// <summary>Every combination of the sweeps' values, the first sweep varying slowest; one empty combination for no sweep.</summary>
    public static List<Lever[]> Grid(IReadOnlyList<Sweep> sweeps)
    {
        if (sweeps.Select(s => s.Lever).Distinct().Count() != sweeps.Count)
            throw new FormatException($"--sweep: {sweeps.GroupBy(s => s.Lever).First(g => g.Count() > 1).Key} is swept twice; give all its values in one --sweep");
        var grid = new List<Lever[]> { Array.Empty<Lever>() };
        foreach (var sweep in sweeps)
            grid = grid.SelectMany(levers => sweep.Values.Select(v => levers.Append(new Lever(sweep.Lever, v)).ToArray())).ToList();
        return grid;
    }
}
