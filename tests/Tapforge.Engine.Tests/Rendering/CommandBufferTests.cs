using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Rendering;

[Collection("World")]
public sealed class CommandBufferTests : EngineTestBase
{
    [Fact]
    public void Execute_ClearThenBlit_RunsOnTheCpuMirrorsInOrder()
    {
        var mask = new RenderTexture(4, 4);
        var support = new RenderTexture(4, 4);
        var cb = new CommandBuffer("paint");
        cb.SetRenderTarget(mask);
        cb.ClearRenderTarget(true, true, Color.Red);
        cb.SetRenderTarget(support);
        // The source is the mask cleared two commands earlier, so support turns red only if the
        // clear ran before this copy.
        cb.Blit(mask, support);

        cb.Execute();

        Assert.Equal(Color.Red, support.GetCpuPixel(2, 3));
        Assert.True(support.Version > 0);
        Assert.Equal(4, cb.Count); // still recorded for reuse
        cb.Clear();
        Assert.Equal(0, cb.Count);
    }

    /// <summary>Two stand-ins each taking one material: who is asked, in order, and what the copy leaves.</summary>
    [Theory]
    [InlineData("Paint", "Extend", "first draw Paint|first blit Extend", false)]
    [InlineData("Stamp", "Blur", "first draw Stamp|second draw Stamp|first blit Blur|second blit Blur", false)]
    [InlineData("Other", "Other", "first draw Other|second draw Other|first blit Other|second blit Other", true)]
    public void Execute_DrawAndMaterialBlit_AskTheHostsStandInsInOrderUntilOneTakesIt(string drawMaterial, string blitMaterial, string asked, bool plainCopy)
    {
        var target = new RenderTexture(2, 2);
        var renderer = new SceneObject("p").AddComponent<MeshRenderer>();
        var calls = new List<string>();
        world.Host.AddDrawStandIn((rt, r, m, _) => Took(calls, "first draw", m, "Paint"));
        world.Host.AddDrawStandIn((rt, r, m, _) => Took(calls, "second draw", m, "Stamp"));
        world.Host.AddCopyStandIn((src, dst, m, _) => Took(calls, "first blit", m, "Extend"));
        world.Host.AddCopyStandIn((src, dst, m, _) => Took(calls, "second blit", m, "Blur"));
        var cb = new CommandBuffer();
        cb.SetRenderTarget(target);
        cb.DrawRenderer(renderer, new Material(drawMaterial));
        cb.Blit(Texture2D.White, target, new Material(blitMaterial));

        cb.Execute();

        Assert.Equal(asked, string.Join("|", calls));
        // A copy no stand-in takes is a plain copy of the white source.
        Assert.Equal(plainCopy ? Color.White : Color.Clear, target.GetCpuPixel(0, 0));
    }

    [Fact]
    public void Execute_DrawRegion_StandInsGetItInsideTheTargetAndChangesCountOnlyThere()
    {
        var target = new RenderTexture(8, 8);
        var renderer = new SceneObject("p").AddComponent<MeshRenderer>();
        var got = new List<string>();
        // Fills what it is allowed to and notes nothing, so the executor alone bounds the change.
        world.Host.AddDrawStandIn((rt, r, m, region) => Fill(got, "draw", rt, region));
        world.Host.AddCopyStandIn((src, dst, m, region) => Fill(got, "copy", dst, region));
        var material = new Material("Stamp");
        var cb = new CommandBuffer();
        cb.SetRenderTarget(target);
        cb.SetDrawRegion(new TexelRect(6, 5, 12, 6));
        cb.DrawRenderer(renderer, material);
        cb.Execute();
        // Asks for the change since the version just before the current one. It has to be read
        // before the second Execute, whose last copy fills the whole target.
        target.TryGetCpuChange(target.Version - 1, out var drawn);

        cb.Clear();
        cb.SetDrawRegion(new TexelRect(9, 0, 12, 3)); // wholly outside: nothing to offer
        cb.DrawRenderer(renderer, material);
        cb.Blit(Texture2D.White, target, material);
        cb.ClearDrawRegion();
        cb.Blit(Texture2D.White, target, material);
        cb.Execute();

        Assert.Equal(new[] { "draw (6, 5)-(7, 6)", "copy whole" }, got);
        Assert.Equal(new TexelRect(6, 5, 7, 6), drawn);
    }

    /// <summary>
    /// Logs the region and writes white to it, or to the whole target when it is null. The loops
    /// include X1 and Y1, and texels are stored row by row: at width 8, (6, 5) is index 5 * 8 + 6 =
    /// 46.
    /// </summary>
    private static bool Fill(List<string> got, string who, RenderTexture target, TexelRect? region)
    {
        got.Add(who + (region is { } r ? " (" + r.X0 + ", " + r.Y0 + ")-(" + r.X1 + ", " + r.Y1 + ")" : " whole"));
        var area = region ?? target.WholeRect;
        for (var y = area.Y0; y <= area.Y1; y++)
        {
            for (var x = area.X0; x <= area.X1; x++) target.CpuPixels[y * target.Width + x] = new Color32(255, 255, 255, 255);
        }
        return true;
    }

    private static bool Took(List<string> calls, string who, Material m, string takes)
    {
        calls.Add(who + " " + m.Name);
        return m.Name == takes;
    }

    [Fact]
    public void Execute_WorldsExecutor_GetsTheBuffer_ReleasedBufferRunsNothing()
    {
        var seen = new List<string>();
        world.Host.Executor = new Recorder(seen);
        var cb = new CommandBuffer("x");
        cb.ClearRenderTarget(true, true, Color.Black);

        cb.Execute();
        cb.Release();
        // Recorded after Release on purpose: the list still holds just "x:1", so neither this
        // command nor the Execute below reaches the executor.
        cb.ClearRenderTarget(true, true, Color.Black);
        cb.Execute();

        Assert.Equal(new[] { "x:1" }, seen);
        // Null does not leave the host without an executor; the property falls back to the CPU
        // one.
        world.Host.Executor = null;
        Assert.Same(world.Host.CpuExecutor, world.Host.Executor);
    }

    [Fact]
    public void Release_RaisesReleasedForTheBackend()
    {
        var rt = new RenderTexture(8, 8);
        Texture? released = null;
        void OnReleased(Texture t) => released = t;
        // The event is static and would keep this handler beyond the test, hence the removal in
        // finally even when Release throws.
        Texture.Released += OnReleased;
        try
        {
            rt.ClearNow(Color.White);
            rt.Release();
        }
        finally
        {
            Texture.Released -= OnReleased;
        }

        Assert.Same(rt, released);
        Assert.True(rt.IsReleased);
        Assert.False(rt.HasCpuPixels);
    }

    private sealed class Recorder : ICommandExecutor
    {
        private readonly List<string> _seen;

        public Recorder(List<string> seen) => _seen = seen;

        /// <summary>
        /// Notes the count at the moment of execution, so "x:1" proves that the buffer arrived with
        /// its one command still in it.
        /// </summary>
        public void Execute(CommandBuffer buffer) => _seen.Add(buffer.Name + ":" + buffer.Count);
    }
}
