using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Scenes;

/// <summary>What the prototype scaffold hands a scene's content builder.</summary>
public sealed class PrototypeSceneContext
{
    public PrototypeSceneContext(World world, Camera camera, SceneObject ground, Canvas canvas, UiText caption)
    {
        World = world;
        Camera = camera;
        Ground = ground;
        Canvas = canvas;
        Caption = caption;
    }

    public World World { get; }

    /// <summary>The scene's only camera (tagged as the main one).</summary>
    public Camera Camera { get; }

    /// <summary>The ground slab: top face at y = 0, on the ground layer; move, scale or hide it as the scene needs.</summary>
    public SceneObject Ground { get; }

    /// <summary>The screen-space canvas of the caption; HUD elements of the scene go here too.</summary>
    public Canvas Canvas { get; }

    public UiText Caption { get; }

    /// <summary>Places the camera at <paramref name="from"/>, looking at <paramref name="target"/> with y up.</summary>
    public void LookAt(Vector3 from, Vector3 target)
    {
        Camera.Transform.Position = from;
        Camera.Transform.Rotation = MathX.LookRotation(target - from);
    }
}
