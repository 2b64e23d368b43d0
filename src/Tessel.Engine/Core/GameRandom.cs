namespace Tessel.Engine;

/// <summary>The game's uniform random numbers (those of the current engine): unseeded unless a run asks for a seed.</summary>
public static class GameRandom
{
    /// <summary>Restarts the sequence from a seed, or unseeded when <paramref name="seed"/> is null.</summary>
    public static void Seed(int? seed) => EngineContext.Current.Random = seed is int s ? new Random(s) : new Random();

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : EngineContext.Current.Random.Next(min, max);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value() => (float)(EngineContext.Current.Random.Next(0, 1 << 24 | 1) / (double)(1 << 24));
}
