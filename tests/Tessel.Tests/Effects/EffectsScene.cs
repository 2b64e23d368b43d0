using System.Numerics;
using Tessel.Engine;

namespace Tessel.Tests.Effects;

/// <summary>A fresh headless engine with a scene built by the test, and a tap of the mouse.</summary>
internal static class EffectsScene
{
    public static HeadlessHost Open(Action<Scene> build)
    {
        var host = new HeadlessHost();
        SceneManager.LoadSceneNow(new SceneDefinition("t", build));
        return host;
    }

    /// <summary>Presses at a screen point for one frame and releases on the next, where the click lands.</summary>
    public static void Tap(HeadlessHost host, Vector2 at)
    {
        Input.FeedMouse(at, true);
        host.Frame();
        Input.FeedMouse(at, false);
        host.Frame();
    }
}
