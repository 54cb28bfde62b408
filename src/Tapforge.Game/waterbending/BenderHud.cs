using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// Tells the player which ability the W, E and R keys picked (the bender itself shows it only
/// once a click sets it off) and which use case the arrows show. The text changes only when
/// one of them does. A ball raised and then left for the bend or the tube stays over the hands
/// until it is thrown, so a line says so while it waits.
/// </summary>
public sealed class BenderHud : Component
{
    public const string NoAbility = "Pick an ability: W ball, E bend, R tube";
    public const string BallAbility = "BALL: click to raise a ball, click again to throw it";
    public const string BendAbility = "BEND: click where the stream should strike";
    public const string TubeAbility = "TUBE: click where the jet should point";

    /// <summary>Shown while a raised ball waits and another ability is picked: the ball stays over the hands until it is thrown.</summary>
    public const string HeldBall = "A raised ball waits over the hands: W, then click, to throw it";

    public UiText? ability;
    public UiText? useCase;
    public UsecaseSwitcher? switcher;

    /// <summary>The bender's ball launcher, whose waiting ball <see cref="heldBall"/> tells of.</summary>
    public WaterBallControll? balls;

    public UiText? heldBall;

    private Transform? _shownCase;
    private bool _ballPicked;

    protected override void Start()
    {
        if (ability != null) ability.Text = NoAbility;
        heldBall?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        // The same keys in the same order as the bender reads them, so the last one pressed shows.
        if (InputState.GetKeyDown(Key.W)) Pick(BallAbility, true);
        if (InputState.GetKeyDown(Key.E)) Pick(BendAbility, false);
        if (InputState.GetKeyDown(Key.R)) Pick(TubeAbility, false);
        if (heldBall != null)
        {
            var waiting = !_ballPicked && balls != null && balls.WaterBallCreated();
            if (heldBall.SceneObject.ActiveSelf != waiting) heldBall.SceneObject.SetActive(waiting);
        }
        var selected = switcher?.currentSelected;
        if (useCase == null || selected == null || ReferenceEquals(selected, _shownCase)) return;
        _shownCase = selected;
        var parent = selected.Parent;
        useCase.Text = "Use case " + (selected.GetSiblingIndex() + 1) + " of " + (parent?.ChildCount ?? 1) + ": " + selected.SceneObject.Name + "   (left / right arrow: switch)";
    }

    private void Pick(string text, bool ball)
    {
        _ballPicked = ball;
        GameSound.Play(SoundCue.Switch);
        if (ability != null) ability.Text = text;
    }
}
