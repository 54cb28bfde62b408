
namespace Tapforge.Engine.Scene;

/// <summary>A scene of the build list: a name and the code that puts its objects together.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<World> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<World> Build { get; }
}
