/*
 * Checks that a Sunlight component hands its values to the static SceneLighting when it wakes, and
 * that a zero direction leaves the last one standing.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Rendering;

[Collection("World")]
public sealed class SunlightTests : EngineTestBase
{
    public override void Dispose()
    {
        // SceneLighting is static and would carry one test's light into the next.
        SceneLighting.Reset();
        base.Dispose();
    }

    [Fact]
    public void Awake_SetValues_AreTheScenesLighting_AZeroDirectionKeepsTheLast()
    {
        new SceneObject("Sun").AddComponent<Sunlight>();
        Assert.Equal(SceneLighting.DefaultDirection, SceneLighting.LightDirection);

        var t = SceneObject.CreateTemplate("Sun");
        var s = t.AddComponent<Sunlight>();
        // Two units long, so the expected (0, -1, 0) also proves the direction is normalised.
        s.Direction = new Vector3(0f, -2f, 0f);
        s.Color = new Color(1f, 0.5f, 0.5f);
        s.Intensity = 0.7f;
        s.Ambient = new Color(0.1f, 0.2f, 0.3f);
        world.Instantiate(t);

        Assert.Equal(new Vector3(0f, -1f, 0f), SceneLighting.LightDirection);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), SceneLighting.LightColor);
        Assert.Equal(0.7f, SceneLighting.LightIntensity);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), SceneLighting.AmbientColor);

        // Changes the template, not the woken copy; a second copy has to wake to bring the zero
        // in.
        s.Direction = Vector3.Zero;
        world.Instantiate(t);
        Assert.Equal(new Vector3(0f, -1f, 0f), SceneLighting.LightDirection);
    }
}
