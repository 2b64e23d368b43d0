using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>Escape, the back key: each press goes to the topmost panel open over play, else to play.</summary>
public sealed class BackKey : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back)) GameRegistry.Current.Panels.Back();
    }
}
