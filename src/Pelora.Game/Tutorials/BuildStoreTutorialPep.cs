namespace Pelora.Tutorials;

/// <summary>Marks a scripted pedestrian: while the tutorial runs in a city without citizens, cars stop in front of it.</summary>
public sealed class BuildStoreTutorialPep : Component;
