using Tessel.Art;

namespace Tessel.Scenes;

/// <summary>The art the scenes are built with: drawn once per run and shared by every scene.</summary>
public static class SceneArt
{
    // Drawn once per process and only read afterwards, so engines running side by side share it.
    private static readonly Lazy<GameArt> Art = new(GameArt.Create);

    /// <summary>The art of this run.</summary>
    public static GameArt Current => Art.Value;
}
