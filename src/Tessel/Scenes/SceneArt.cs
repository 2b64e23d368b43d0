using Tessel.Art;

namespace Tessel.Scenes;

/// <summary>The art the scenes are built with: drawn once per run and shared by every scene.</summary>
public static class SceneArt
{
    private static GameArt? _art;

    /// <summary>The art of this run.</summary>
    public static GameArt Current => _art ??= GameArt.Create();
}
