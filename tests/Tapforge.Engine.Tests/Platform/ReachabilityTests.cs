/*
 * Checks that Reachability reports what its static Override delegate returns, and asks the system
 * when there is none. Dispose clears the override for later tests.
 */
using Tapforge.Engine.Platform;

namespace Tapforge.Engine.Tests.Platform;

[Collection("World")]
public sealed class ReachabilityTests : IDisposable
{
    public void Dispose() => Reachability.Override = null;

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Status_WithOverride_ReportsIt(NetworkReachability value)
    {
        Reachability.Override = () => value;
        Assert.Equal(value, Reachability.Status);
    }

    [Fact]
    public void Status_FromTheSystem_IsADefinedValue()
    {
        Reachability.Override = null;
        // The real answer depends on the machine running the test, so only its being a named enum
        // value can be asserted.
        Assert.True(Enum.IsDefined(Reachability.Status));
    }
}
