/*
 * Exercises the change-call attribute on plain int fields, with target methods that each write a
 * log line. The attributes only carry a name, arguments and criteria; the property setter and
 * Update call ImChanged directly, without going through them.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Shows the change-call-with-arguments marker: properties, arguments and the edit/play criteria.</summary>
public sealed class OnChangedCallProTester : Component
{
    public bool UpdateProp = true;

    [OnChangedCallPro(nameof(ImChanged), RunTimeCriteriaEnum.Both)]
    public int myPropVar;

    [OnChangedCallPro("ImChangd", RunTimeCriteriaEnum.Both)]
    public int TypoInt;

    [OnChangedCallPro(nameof(ArgumentTest), new object[] { 5 }, RunTimeCriteriaEnum.Both)]
    public int testArgument;

    [OnChangedCallPro(nameof(ArgumentTest), RunTimeCriteriaEnum.Both)]
    public int OopsForgotArg;

    [OnChangedCallPro(nameof(EditorModeOnly), RunTimeCriteriaEnum.EditorOnly)]
    public int EditorOnly;

    [OnChangedCallPro(nameof(PlayModeOnly), RunTimeCriteriaEnum.PlayModeOnly)]
    public int PlayOnly;

    public int MyProperty
    {
        get => myPropVar;
        set
        {
            // Stored first because ImChanged reads the field; assigning an equal value logs as
            // well.
            myPropVar = value;
            ImChanged();
        }
    }

    public void ImChanged() => Log.Info("I have changed to " + myPropVar);

    public void ArgumentTest(int test) => Log.Info(test.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void PlayModeOnly() => Log.Info("PlayMode");

    public void EditorModeOnly() => Log.Info("Editor");

    protected override void Update()
    {
        if (!UpdateProp) return;
        // Writing the field bypasses the setter, hence the explicit call below; starting from 0,
        // the first frame logs 1.
        myPropVar++;
        ImChanged();
    }
}
