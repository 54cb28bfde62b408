/*
 * Checks that CommandBuffer records commands and runs them only on Execute, through a replaceable
 * executor. The CPU executor works on the textures' pixel copies and offers static hooks for draws
 * and material blits. Executor and hooks are shared by the whole process, so the constructor
 * installs a fresh CPU executor and Dispose clears the hooks. The last test covers the release
 * event of a texture.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Rendering;

[Collection("World")]
public sealed class CommandBufferTests : IDisposable
{
    private readonly World _world;

    public CommandBufferTests()
    {
        GameTime.Reset();
        InputState.Reset();
        _world = new World();
        CommandBuffer.Executor = new CpuCommandExecutor();
    }

    public void Dispose()
    {
        CpuCommandExecutor.DrawHook = null;
        CpuCommandExecutor.BlitHook = null;
    }

    [Fact]
    public void Execute_ClearThenBlit_RunsOnTheCpuMirrorsInOrder()
    {
        var mask = new RenderTexture(4, 4);
        var support = new RenderTexture(4, 4);
        var cb = new CommandBuffer("paint");
        cb.SetRenderTarget(mask);
        cb.ClearRenderTarget(true, true, Color.Red);
        cb.SetRenderTarget(support);
        cb.Blit(mask, support);

        cb.Execute();

        // Red can reach support only if the clear of mask ran before the blit, so this one pixel
        // proves the order.
        Assert.Equal(Color.Red, support.GetCpuPixel(2, 3));
        Assert.True(support.Version > 0);
        Assert.Equal(4, cb.Count); // still recorded for reuse
        cb.Clear();
        Assert.Equal(0, cb.Count);
    }

    [Fact]
    public void Execute_DrawAndMaterialBlit_UseHooksWhenSet()
    {
        var target = new RenderTexture(2, 2);
        var renderer = new SceneObject("p").AddComponent<MeshRenderer>();
        var paint = new Material("Paint");
        var calls = new List<string>();
        CpuCommandExecutor.DrawHook = (rt, r, m) => calls.Add("draw " + r.Name + " " + m.Name);
        // Returning true tells the executor that the hook did the copy, so the built-in one is
        // skipped. The white source therefore never reaches the target, which stays clear.
        CpuCommandExecutor.BlitHook = (src, dst, m) =>
        {
            calls.Add("blit " + m.Name);
            return true;
        };
        var cb = new CommandBuffer();
        cb.SetRenderTarget(target);
        cb.DrawRenderer(renderer, paint);
        cb.Blit(Texture2D.White, target, new Material("Extend"));

        cb.Execute();

        Assert.Equal(new[] { "draw p Paint", "blit Extend" }, calls);
        Assert.Equal(Color.Clear, target.GetCpuPixel(0, 0)); // the hook said it handled the copy
    }

    [Fact]
    public void Execute_CustomExecutor_GetsTheBuffer_ReleasedBufferRunsNothing()
    {
        var seen = new List<string>();
        CommandBuffer.Executor = new Recorder(seen);
        var cb = new CommandBuffer("x");
        cb.ClearRenderTarget(true, true, Color.Black);

        cb.Execute();
        // After Release, recording and executing again must have no effect. The recorder therefore
        // sees one run with one command, "x:1", and no second entry.
        cb.Release();
        cb.ClearRenderTarget(true, true, Color.Black);
        cb.Execute();

        Assert.Equal(new[] { "x:1" }, seen);
        // Assigning null does not leave the buffer without an executor; the getter then gives a
        // CPU one.
        CommandBuffer.Executor = null!;
        Assert.IsType<CpuCommandExecutor>(CommandBuffer.Executor);
    }

    [Fact]
    public void Release_RaisesReleasedForTheBackend()
    {
        var rt = new RenderTexture(8, 8);
        Texture? released = null;
        void OnReleased(Texture t) => released = t;
        Texture.Released += OnReleased;
        try
        {
            // Gives the texture CPU pixels first, so that HasCpuPixels being false afterwards
            // shows that Release dropped them.
            rt.ClearNow(Color.White);
            rt.Release();
        }
        finally
        {
            // Released is a static event, so a handler left attached would keep firing in later
            // tests.
            Texture.Released -= OnReleased;
        }

        Assert.Same(rt, released);
        Assert.True(rt.IsReleased);
        Assert.False(rt.HasCpuPixels);
    }

    /// <summary>
    /// Notes the name and command count of each buffer it is given, without running the commands.
    /// </summary>
    private sealed class Recorder : ICommandExecutor
    {
        private readonly List<string> _seen;

        public Recorder(List<string> seen) => _seen = seen;

        public void Execute(CommandBuffer buffer) => _seen.Add(buffer.Name + ":" + buffer.Count);
    }
}
