using Homestand.Engine;

namespace Homestand;

/// <summary>Refreshes the cover screen's countdown about once a second of scaled time.</summary>
public sealed class TimeManager : Component
{
    float counter_refrush;
}
