namespace Homestand.Game.hero;

/// <summary>
/// The skill table breaks its layout. Start-up stops here rather than at some later skill lookup,
/// and the message names the line and column at fault (both counted from 1, as an editor shows them).
/// </summary>
public sealed class SkillTableException : Exception
{
    public SkillTableException(string message) : base(message) { }
}
