namespace Homestand.Engine.Core;

/// <summary>What the world handled at a frame's boundary or its end: the UI input's kinds and the native host's answers.</summary>
public enum InputKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    /// <summary>A key by the game's name for what it does.</summary>
    Key,
    /// <summary>A press of the keyboard: the game's name it is bound to (or none) and the key's own name.</summary>
    Keyboard,
    Pad,
    /// <summary>The window gained ("1") or lost ("0") the system's focus.</summary>
    Focus,
    /// <summary>A native host's answer delivered at the frame's boundary: the receiver object and the method.</summary>
    HostAnswer,
    /// <summary>A native host's answer sent during the frame and delivered at its end.</summary>
    HostAnswerAtEnd,
}

/// <summary>
/// One event the world handled, at the world frame it was handled on. <see cref="Key"/> is the game's
/// name of a key or button, the focus flag, or a host answer's receiver; <see cref="HostKey"/> the
/// keyboard's own key name or a host answer's method. The strings are the ones the world was given,
/// so keeping an event copies no text.
/// </summary>
public readonly record struct InputEvent(long Frame, InputKind Kind, float X, float Y, string? Key, string? HostKey);

/// <summary>Told every event the world handles, in the order it handles them (a replay's recorder).</summary>
public interface IInputRecorder
{
    void Handled(in InputEvent e);
}

/// <summary>
/// Gives the world its input instead of a device: asked just before the host's answers are delivered at
/// the frame's boundary and at its end, it queues what that point of the frame had (a replay's player).
/// </summary>
public interface IInputFeed
{
    void Feed(World world, bool endOfFrame);
}
