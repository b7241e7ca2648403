namespace Pelora;

/// <summary>The host's seeded random source, as the game's rules use it: float ranges include both ends, integer ranges exclude the top.</summary>
public static class GameRandom
{
    public static float Value => Engine.Current.Random.Value;
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);
}
