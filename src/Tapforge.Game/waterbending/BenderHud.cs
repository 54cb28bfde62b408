using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// Tells the player which ability the W, E and R keys picked (the bender itself shows it only
/// once a click sets it off) and which use case the arrows show. The text changes only when
/// one of them does.
/// </summary>
public sealed class BenderHud : Component
{
    public const string NoAbility = "Pick an ability: W ball, E bend, R tube";
    public const string BallAbility = "BALL: click to raise a ball, click again to throw it";
    public const string BendAbility = "BEND: click where the stream should strike";
    public const string TubeAbility = "TUBE: click where the jet should point";

    public UiText? ability;
    public UiText? useCase;
    public UsecaseSwitcher? switcher;

    private Transform? _shownCase;

    protected override void Start()
    {
        if (ability != null) ability.Text = NoAbility;
    }

    protected override void Update()
    {
        // The same keys in the same order as the bender reads them, so the last one pressed shows.
        if (ability != null)
        {
            if (InputState.GetKeyDown(Key.W)) ability.Text = BallAbility;
            if (InputState.GetKeyDown(Key.E)) ability.Text = BendAbility;
            if (InputState.GetKeyDown(Key.R)) ability.Text = TubeAbility;
        }
        var selected = switcher?.currentSelected;
        if (useCase == null || selected == null || ReferenceEquals(selected, _shownCase)) return;
        _shownCase = selected;
        var parent = selected.Parent;
        useCase.Text = "Use case " + (selected.GetSiblingIndex() + 1) + " of " + (parent?.ChildCount ?? 1) + ": " + selected.SceneObject.Name + "   (left / right arrow: switch)";
    }
}
