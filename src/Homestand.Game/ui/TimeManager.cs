using Homestand.Engine.Core;
using Homestand.Game.app;

namespace Homestand.Game.ui;

/// <summary>Refreshes the cover screen's countdown about once a second of scaled time.</summary>
public sealed class TimeManager : Component
{
    float counter_refrush;

    protected override void Start() => counter_refrush = 0f;

    // Scaled time, so the countdown stands still while the world is paused; the cover is refreshed
    // whether or not it is shown.
    protected override void Update(FrameTime time)
    {
        counter_refrush += time.Delta;
        if (counter_refrush < 1f) return;
        counter_refrush = 0f;
        App.Instance.ui_cover.dealTime();
    }
}
