namespace Pelora.Tutorials;

/// <summary>
/// Marks the scripted pedestrian of the city scene: while the tutorial runs in a city without citizens, a car
/// stops in front of it. Nothing walks it yet, so the scene keeps it out of sight.
/// </summary>
public sealed class BuildStoreTutorialPep : Component
{
}
