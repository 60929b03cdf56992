using System.Globalization;
using System.Reflection;
using Homestand.Game.battle;
using Homestand.Game.enemy;
using Homestand.Game.hero;

namespace Homestand.Game.Scene;

/// <summary>Every room's levers, as the scene builders hand them out.</summary>
public sealed class GameLevers
{
    public EnemyLevers enemy = new();
    public HeroLevers hero = new();
    public BattleLevers battle = new();
    public FieldLevers field = new();
}

/// <summary>A balance file that cannot be read: its line and what is wrong with it.</summary>
public sealed class BalanceFileException : FormatException
{
    public BalanceFileException(int line, string message) : base($"balance file, line {line}: {message}") => Line = line;

    public int Line { get; }
}

/// <summary>
/// A balance file: lines of <c>room.lever = value</c> (e.g. <c>enemy.aimed_shot_speed = 0.8</c>), each
/// replacing one lever's shipped value; blank lines and lines starting with # are skipped. The names are
/// the fields of the levers classes (<see cref="EnemyLevers"/>, <see cref="HeroLevers"/>,
/// <see cref="BattleLevers"/>, <see cref="FieldLevers"/>); numbers use a dot; a switch is true or false.
/// </summary>
public static class BalanceFile
{
    /// <summary>Applies every line of <paramref name="text"/> to <paramref name="levers"/>, in order.</summary>
    public static void Apply(string text, GameLevers levers)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq < 0) throw new BalanceFileException(i + 1, $"\"{line}\" is not of the form room.lever = value");
            Set(levers, line[..eq].Trim(), line[(eq + 1)..].Trim(), i + 1);
        }
    }

    /// <summary>Every lever's name and its value in <paramref name="levers"/>, in declaration order: a balance file of them changes nothing.</summary>
    public static IEnumerable<(string name, string value)> Values(GameLevers levers)
    {
        foreach (var room in typeof(GameLevers).GetFields())
        {
            object part = room.GetValue(levers);
            foreach (var lever in room.FieldType.GetFields(BindingFlags.Public | BindingFlags.Instance))
                yield return ($"{room.Name}.{lever.Name}", Format(lever.GetValue(part)));
        }
    }

    static string Format(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    static void Set(GameLevers levers, string name, string value, int line)
    {
        int dot = name.IndexOf('.');
        var room = dot > 0 ? typeof(GameLevers).GetField(name[..dot]) : null;
        var lever = room?.FieldType.GetField(name[(dot + 1)..], BindingFlags.Public | BindingFlags.Instance);
        if (lever == null) throw new BalanceFileException(line, $"there is no lever named \"{name}\"");
        object parsed = Parse(lever.FieldType, value)
            ?? throw new BalanceFileException(line, $"\"{value}\" is not a {Kind(lever.FieldType)} for {name}");
        lever.SetValue(room.GetValue(levers), parsed);
    }

    static object Parse(Type type, string value)
    {
        if (type == typeof(float))
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : null;
        if (type == typeof(int))
            return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;
        if (type == typeof(bool))
            return value switch { "true" => true, "false" => false, _ => null };
        throw new InvalidOperationException($"a lever of type {type.Name} cannot be read from a balance file");
    }

    static string Kind(Type type) => type == typeof(bool) ? "switch (true or false)" : type == typeof(int) ? "whole number" : "number";
}
