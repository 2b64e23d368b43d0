using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>A backdrop that the screens show and hide.</summary>
public sealed class BackGroundScript : Component
{
    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Reset(bool value) => GameObject.SetActive(value);
}
