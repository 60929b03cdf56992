using Homestand.Engine.Core;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>
/// A screen or dialog that stops the world while it is open. It is given its pause reason once, when it
/// is made: opening it holds that reason and closing it releases exactly that one, so no screen can
/// leave the world stopped behind it or let time run under another that is still open. What a screen
/// does to its own view as it comes up or goes away is its <see cref="PopIn"/> and <see cref="PopOut"/>.
/// </summary>
public abstract class PausingScreen : Component
{
    readonly string reason;

    /// <param name="reason">One of <see cref="PauseReason"/>, this screen's own.</param>
    protected PausingScreen(string reason) => this.reason = reason;

    /// <summary>Brings the screen up and stops the world for its reason.</summary>
    protected void Open()
    {
        World.Pause(reason);
        GameObject.SetActive(true);
        PopIn();
    }

    /// <summary>Puts the screen away and releases its reason; closing a closed screen changes nothing else.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        World.Resume(reason);
        PopOut();
    }

    /// <summary>Runs as the screen comes up, once it is active and the world has stopped.</summary>
    protected virtual void PopIn() { }

    /// <summary>Runs as the screen goes away, once it is hidden and its reason released.</summary>
    protected virtual void PopOut() { }
}
