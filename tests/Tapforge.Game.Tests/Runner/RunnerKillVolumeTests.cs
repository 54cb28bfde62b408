using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>What kills is what is drawn: a runner whose body passes just clear of an obstacle's drawn edge lives, one that cuts into it dies.</summary>
[Collection("World")]
public sealed class RunnerKillVolumeTests : RunnerFixture
{
    /// <summary>Starts level <paramref name="level"/> (the ones before won) and lets the runner go.</summary>
    private void StartLevel(int level)
    {
        StartGameScene();
        for (var won = 1; won < level; won++)
        {
            Levels.OnLevelFinished();
            Reload();
        }
        TapStart();
    }

    private static Transform ChunkOf(string name)
    {
        foreach (var c in Track.levelChunks)
        {
            if (c != null && c.SceneObject.Name.StartsWith(name, StringComparison.Ordinal)) return c.Transform;
        }
        throw new InvalidOperationException("no " + name + " on this level");
    }

    /// <summary>The radius of a saw's blade as drawn (runner/SawBlade.json: a cylinder 1.8 across).</summary>
    private const float SawRadius = 0.9f;

    // The drawn edge facing the runner: a saw's blade rim (hub at 2.3), a wall's end, a spike plate's side.
    [Theory]
    [InlineData(1, "ObsSaws1", 2.3f - SawRadius, 9f, 0.03f, false)]
    [InlineData(1, "ObsSaws1", 2.3f - SawRadius, 9f, -0.12f, true)]
    [InlineData(1, "ObsWalls", 1.2f, 9f, 0.03f, false)]
    [InlineData(1, "ObsWalls", 1.2f, 9f, -0.1f, true)]
    [InlineData(2, "ObsSpikes", 1.2f, 10f, 0.03f, false)]
    [InlineData(2, "ObsSpikes", 1.2f, 10f, -0.12f, true)]
    public void Runner_PassingBesideAnObstacle_DiesOnlyWhereItsBodyCutsIntoWhatIsDrawn(int level, string chunk, float drawnEdge, float z, float clearance, bool dies)
    {
        StartLevel(level);
        var at = ChunkOf(chunk).Position.Z + z;
        Runner.rb!.Position = new Vector3(drawnEdge - RunnerContent.BodyRadius - clearance, 0f, at - 2.5f);
        Tick();

        // Straight on, hands off, past the obstacle.
        while (Runner.Transform.Position.Z < at + 1.5f && !Runner.IsDead) Tick();

        Assert.Equal(dies, Runner.IsDead);
    }

    [Fact]
    public void Runner_ContactShape_IsNoWiderThanItsDrawnBody()
    {
        StartRun();
        var body = Runner.GetComponent<CapsuleCollider>()!;
        var x = Runner.Transform.Position.X;
        var widest = 0f;
        foreach (var r in Runner.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var t = r.Transform;
            widest = float.Max(widest, float.Abs(t.Position.X - x) + float.Abs(t.LossyScale.X) * 0.5f);
        }

        Assert.True(body.Radius * float.Max(Runner.Transform.LossyScale.X, Runner.Transform.LossyScale.Z) <= widest, body.Radius + " against " + widest);
        Assert.True(body.Radius <= 0.18f + 1e-4f, "the capsule is wider than the head and legs: " + body.Radius);
    }
}
