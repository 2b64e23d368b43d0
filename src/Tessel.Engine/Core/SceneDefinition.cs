namespace Tessel.Engine;

/// <summary>A scene built in code: a name and the method that creates and wires its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
