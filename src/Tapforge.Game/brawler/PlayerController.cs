using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Engine.UI;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Brawler;

/// <summary>
/// Turns the finger into movement: aiming highlights the block under the pointer, lifting the
/// finger stretches the right leg along a curve to that block and hauls the stickman there, where
/// the block starts the fight. Input is ignored while the stickman fights, is dead or travels.
/// </summary>
public sealed partial class PlayerController : Component
{
    public StickmanPlayer? player;
    public SplinePositioner? follower;
    public SceneObject? rLeg;
    public SceneObject? lLeg;
    public SplineTube? rLegSM;
    public SplineTube? lLegSM;
    public ParticleEffect? smokeFX;
    public SplinePositioner? smokePos;
    public Vector2 curvature = new(1f, 1f);
    public float grappleSpeed = 1f;
    public int blockLayerMask;
    public Block? currentHitedBlock;
    public Block? currentTargetedBlock;
    public Block? currentStandedBlock;

    /// <summary>
    /// The finger was lifted while input was open and no block was highlighted: the tap will take
    /// the stickman nowhere (the screen tells the player what a tap is for).
    /// </summary>
    public event Action? Missed;

    private PlayingMenu? _menu;
    private Action<PointerData>? _aim;
    private Action<PointerData>? _lift;

    /// <summary>The spline the stretched leg is drawn along.</summary>
    private Spline? LegSpline => rLegSM?.Spline;

    protected override void Start()
    {
        blockLayerMask = 1 << (Layers.NameToLayer(GameLayers.BlockName) & 31);
        player = GetComponent<StickmanPlayer>();
        follower = GetComponent<SplinePositioner>();
        smokePos = smokeFX?.GetComponent<SplinePositioner>();

        MakeGrappleSteps();

        if (player == null) Log.Error("PlayerController on " + Name + " has no StickmanPlayer next to it; input is ignored.");
        if (rLeg == null) Log.Error("PlayerController on " + Name + " has no rLeg; it cannot grapple.");
        if (rLegSM == null || LegSpline == null) Log.Error("PlayerController on " + Name + " has no leg spline (rLegSM); it cannot grapple.");
        // The smoke rides the leg curve; a positioner left without a spline follows that one.
        if (smokePos != null && smokePos.Spline == null && LegSpline != null) smokePos.Spline = LegSpline;

        if (follower != null)
        {
            follower.Rebuild();
            follower.Enabled = false;
        }
        if (rLegSM != null)
        {
            rLegSM.Enabled = false;
            rLegSM.clipTo = 0;
        }

        var ui = UIManager.inst;
        var menu = ui?.playingMenu;
        if (menu == null)
        {
            Log.Warning("PlayerController on " + Name + ": no playing screen to take pointer events from.");
        }
        else
        {
            // Each event aims where it happened: a tap's press may be followed by a move in the same frame.
            _menu = menu;
            _aim = OnClick;
            _lift = _ => OnClickUp();
            menu.AddEventTrigger(PointerEventKind.PointerDown, _aim);
            menu.AddEventTrigger(PointerEventKind.Drag, _aim);
            menu.AddEventTrigger(PointerEventKind.PointerUp, _lift);
        }
        ui?.SetReloadButtonActive(true);
    }

    // A level rebuilt in place (new content) replaces its stickman while the screen stays: the
    // touch area must stop calling this one.
    protected override void OnDestroy()
    {
        var menu = _menu;
        if (menu == null || menu.IsDestroyed) return;
        menu.RemoveEventTrigger(PointerEventKind.PointerDown, _aim);
        menu.RemoveEventTrigger(PointerEventKind.Drag, _aim);
        menu.RemoveEventTrigger(PointerEventKind.PointerUp, _lift);
    }

    /// <summary>True while pointer events must change nothing: fighting, dead or travelling.</summary>
    private bool InputBlocked()
    {
        var p = player;
        if (p == null || p.die) return true;
        if (p.moveMode == MoveMode.Attack || p.moveMode == MoveMode.Defense) return true;
        return currentTargetedBlock != null;
    }

    /// <summary>Pointer down or drag: highlights the block under the pointer.</summary>
    public void OnClick() => AimAt(InputState.PointerPosition);

    /// <summary>Pointer down or drag as the touch area reports it: highlights the block where that event happened.</summary>
    public void OnClick(PointerData data) => AimAt(data.Position);

    /// <summary>Pointer up: grapples to the highlighted block.</summary>
    public void OnClickUp()
    {
        if (InputBlocked()) return;
        if (currentHitedBlock == null)
        {
            GameSound.Play(SoundCue.Miss);
            Missed?.Invoke();
            return;
        }
        var spline = LegSpline;
        if (rLeg == null || spline == null) return;

        var target = currentHitedBlock;
        currentTargetedBlock = target;
        target.ChangeToOrgColor();
        currentHitedBlock = null;

        BuildLegCurve(rLeg.Transform.Position, target.GetBlockSurfPos(), curvature, _curve);
        spline.SetPoints(_curve);
        spline.Rebuild();

        player!.LegGrapple();

        var yaw = MathX.ToEuler(spline.EvaluateAtPoint(0).Rotation).Y;
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);

        StartRoutine(LegGrapple());
    }
}
