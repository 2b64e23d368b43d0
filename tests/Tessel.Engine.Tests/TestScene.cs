using Tessel.Engine;

namespace Tessel.Engine.Tests;

/// <summary>Opens a fresh headless engine with a scene built by the test.</summary>
internal static class TestScene
{
    public static HeadlessHost Open(Action<Scene> build, int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(width, height);
        SceneManager.LoadSceneNow(new SceneDefinition("test", build));
        return host;
    }
}
