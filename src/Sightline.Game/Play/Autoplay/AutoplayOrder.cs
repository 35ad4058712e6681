using System.Numerics;

namespace Sightline.Game.Play.Autoplay;

/// <summary>What the bot wants to touch next: a spot on the screen, and whether the walk there should be an attack move.</summary>
public readonly record struct AutoplayOrder(Vector2 Screen, bool AttackMove);
