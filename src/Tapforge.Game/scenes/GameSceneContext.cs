using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>What the shared game scene offers a mode's content when it builds the level into it.</summary>
public sealed class GameSceneContext
{
    public GameSceneContext(World world, GameManager game, LevelManager level, UIManager ui, PlayingMenu playingMenu, CameraManager cameraRig, Camera camera)
    {
        World = world;
        Game = game;
        Level = level;
        Ui = ui;
        PlayingMenu = playingMenu;
        CameraRig = cameraRig;
        Camera = camera;
    }

    public World World { get; }

    public GameManager Game { get; }

    public LevelManager Level { get; }

    public UIManager Ui { get; }

    public PlayingMenu PlayingMenu { get; }

    public CameraManager CameraRig { get; }

    public Camera Camera { get; }
}
