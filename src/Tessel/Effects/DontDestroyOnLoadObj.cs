using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>Keeps its object alive when the loading scene gives way to the main scene.</summary>
public sealed class DontDestroyOnLoadObj : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
