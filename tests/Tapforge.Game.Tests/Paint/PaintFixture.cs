using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Tests.Paint;

/// <summary>
/// The clean start of <see cref="GameTestBase"/> with a paint manager, the world's CPU executor
/// spied on, and helpers to find texels by world point.
/// </summary>
public abstract class PaintFixture : GameTestBase
{
    protected readonly RecordingExecutor executor;

    protected PaintFixture()
    {
        executor = new RecordingExecutor(world.Host.CpuExecutor);
        world.Host.Executor = executor;
        Manager = new SceneObject("PaintManager").AddComponent<PaintManager>();
    }

    protected PaintManager Manager { get; }

    /// <summary>An unwrapped box of edge <paramref name="size"/> at <paramref name="position"/>, started so its textures exist.</summary>
    protected Paintable PaintableBox(Vector3 position, float size = 4f, string name = "Block")
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PaintableMeshes.Box();
        r.SharedMaterial = PaintShaders.CreateBlockMaterial(Color.White);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        var p = o.AddComponent<Paintable>();
        Tick();
        Assert.True(p.IsReady);
        return p;
    }

    /// <summary>The covered texel whose surface point is nearest <paramref name="world"/>, and that point.</summary>
    protected static (int Texel, Vector3 Point) NearestTexel(Paintable p, Vector3 world)
    {
        var map = MapOf(p);
        var m = p.Transform.LocalToWorld;
        var best = -1;
        var bestPoint = Vector3.Zero;
        var bestD = float.MaxValue;
        for (var i = 0; i < map.Positions.Length; i++)
        {
            var w = Vector3.Transform(map.Positions[i], m);
            var d = Vector3.DistanceSquared(w, world);
            if (d >= bestD) continue;
            bestD = d;
            best = map.Texels[i];
            bestPoint = w;
        }
        return (best, bestPoint);
    }

    internal static PaintTexelMap MapOf(Paintable p) =>
        PaintTexelMap.For(((MeshRenderer)p.getRenderer()!).Mesh!, p.textureSize, p.textureSize);

    /// <summary>Coverage the brush should leave on clear paint at distance <paramref name="d"/>.</summary>
    protected static float BrushAlpha(float d, float radius, float hardness, float strength, float colorAlpha = 1f)
    {
        if (d >= radius) return 0f;
        var inner = radius * hardness;
        var t = Math.Clamp((d - inner) / float.Max(radius - inner, 1e-6f), 0f, 1f);
        return (1f - t * t * (3f - 2f * t)) * strength * colorAlpha;
    }

    /// <summary>Runs buffers on the CPU and remembers what each one held and the brush radius at the time.</summary>
    protected sealed class RecordingExecutor : ICommandExecutor
    {
        private readonly ICommandExecutor _cpu;

        public RecordingExecutor(ICommandExecutor cpu) => _cpu = cpu;

        public List<(string Name, RenderCommand[] Commands, float Radius)> Runs { get; } = new();

        public Material? Watch { get; set; }

        public void Execute(CommandBuffer buffer)
        {
            var commands = new RenderCommand[buffer.Count];
            for (var i = 0; i < buffer.Count; i++) commands[i] = buffer[i];
            Runs.Add((buffer.Name, commands, Watch?.GetFloat("_Radius") ?? float.NaN));
            _cpu.Execute(buffer);
        }

        public int Count(string name)
        {
            var n = 0;
            foreach (var r in Runs) if (r.Name == name) n++;
            return n;
        }
    }
}
