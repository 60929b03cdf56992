using Homestand.Engine;

namespace Homestand;

/// <summary>The full-screen fade that hides a change of screens.</summary>
public sealed class UI_Change : Component
{
    public CanvasGroup canvasGroup;
    public float showTime = 0.5f;

    public void Show(Action action) { } // stub
}
