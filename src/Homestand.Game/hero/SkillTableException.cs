namespace Homestand.Game.hero;

/// <summary>
/// The skill table breaks its layout. Start-up stops here rather than at some later skill lookup,
/// and the message names the line and column at fault (both counted from 1, as an editor shows them).
/// </summary>
public sealed class SkillTableException : Exception
{
    public SkillTableException(string message) : base(message) { }

    /// <summary>A fault at a cell; a column is a cell.</summary>
    public static SkillTableException At(int line, int column, string what) =>
        new($"skill table: line {line}, column {column}: {what}");
}
