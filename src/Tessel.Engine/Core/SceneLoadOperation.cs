namespace Tessel.Engine;

/// <summary>
/// A scene loading in the background. It gets ready on the frame after it starts and waits there
/// (progress 0.9) while <see cref="AllowSceneActivation"/> is false; once allowed it replaces the
/// current scene at the start of the next frame.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(SceneDefinition definition, long startFrame)
    {
        Definition = definition;
        StartFrame = startFrame;
    }

    internal SceneDefinition Definition { get; }

    internal long StartFrame { get; }

    /// <summary>Whether the loaded scene may take over once it is ready.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 while loading, 0.9 when ready and held, 1 once active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active.</summary>
    public bool IsDone { get; internal set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
