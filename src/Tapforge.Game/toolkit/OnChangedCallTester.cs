using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Shows the change-call marker at work: editing the number logs it.</summary>
public sealed class OnChangedCallTester : Component
{
    [OnChangedCall(nameof(ImChanged))]
    public int TestMeForChanges;

    public void ImChanged() => Log.Info("I have changed to" + TestMeForChanges);
}
