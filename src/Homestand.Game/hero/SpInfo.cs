using Homestand.Engine.Core;

namespace Homestand.Game.hero;

/// <summary>A target candidate: an enemy's root object and its distance from a volley's origin.</summary>
public readonly record struct SpInfo(GameObject sp, float sp_dis);
