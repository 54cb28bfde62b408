/*
 * Paints the same splat on a box twice, once through the GPU shaders in a window and once on the
 * CPU copy of the mask, and compares the two. An overlay quad draws the GPU mask over the whole
 * window, so the captured frame can be read back as mask data. Each pixel is then matched with a
 * bilinear sample of the CPU mask at the same UV, and the mean difference must stay small.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;
using Tapforge.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;

namespace Tapforge.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class PaintWindowTests
{
    private const string ShowMaskName = "Tests/ShowPaintMask";

    // Lays a texture over the whole window in its own UV layout: red shows the mask's red, blue its coverage.
    private const string ShowMaskVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Writes the mask's alpha into blue and sets the output alpha to 1, so coverage can be read
    /// from the frame without being blended away.
    /// </summary>
    private const string ShowMaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MaskTexture;
        out vec4 finalColor;
        void main()
        {
            vec4 m = texture(_MaskTexture, fragTexCoord);
            finalColor = vec4(m.r, 0.0, m.a, 1.0);
        }
        """;

    /// <summary>
    /// The painted box sits on this layer and the camera leaves it out, so the box cannot cover the
    /// overlay.
    /// </summary>
    private const int HiddenLayer = 7;
    private static readonly Vector3 Splat = new(0.4f, 1f, -0.3f);

    [DisplayFact]
    public void Paint_SplatOnABoxOnTheGpu_MatchesTheCpuBrush()
    {
        // Shaders are registered before any material looks them up by name.
        PaintShaders.Register(ShaderLibrary.Register);
        ShaderLibrary.Register(ShowMaskName, ShowMaskVertex, ShowMaskFragment);

        var scene = new TestScene();
        var gpuBox = PaintableBox();
        // Clears bit 7 and keeps the other layers visible.
        scene.Camera.CullingMask = ~(1 << HiddenLayer);
        // The vertex shader places corners by UV and ignores the object's position. Double-sided
        // drawing keeps the quad visible whichever way its corners wind on screen.
        var overlay = Primitives.CreateObject(PrimitiveShape.Quad, "MaskOverlay", new Material(ShaderRef.Find(ShowMaskName)) { DoubleSided = true });
        var overlayMaterial = overlay.GetComponent<MeshRenderer>()!.SharedMaterial!;

        var frame = scene.Run(4, n =>
        {
            // Paints in a single frame, because a repeated splat would build up and no longer
            // match the single CPU one. The run goes on after it so that the overlay can show the
            // result.
            if (n != 1) return;
            PaintManager.instance.paint(gpuBox, Splat, 1.2f, 0.3f, 0.8f, EngineColor.Red);
            overlayMaterial.SetTexture("_MaskTexture", gpuBox.getMask());
        });

        // The same request on the CPU mirrors, in a world of its own.
        var world = new World();
        World.Current = world;
        var cpuBox = PaintableBox();
        world.Tick(1f / 60f);
        PaintManager.instance.paint(cpuBox, Splat, 1.2f, 0.3f, 0.8f, EngineColor.Red);
        var cpu = cpuBox.getMask()!;

        double sum = 0;
        var compared = 0;
        var painted = 0;
        var bestA = 0f;
        var diag = "";
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                var u = (x + 0.5f) / frame.Width;
                // Samples at pixel centres. Frame rows run downwards while v runs upwards, so row
                // 0 of a 100-pixel frame is v = 0.995.
                var v = 1f - (y + 0.5f) / frame.Height;
                var want = SampleBilinear(cpu, u, v);
                var got = frame[x, y];
                var gr = got.R / 255f;
                var ga = got.B / 255f;
                // Pixels empty on both sides are left out; their zero difference would pull the
                // mean down and hide a bad splat.
                if (want.A < 0.02f && ga < 0.02f) continue;
                compared++;
                if (ga > 0.1f) painted++;
                // Remembers the pixel with the strongest CPU coverage for the failure message.
                if (want.A > bestA)
                {
                    bestA = want.A;
                    diag = "strongest CPU texel at " + x + "," + y + ": " + want + ", GPU r=" + gr + " a=" + ga;
                }
                sum += Math.Abs(gr - want.R) + Math.Abs(ga - want.A);
            }
        }
        // Without this check two empty masks would agree perfectly and pass.
        Assert.True(painted > 500, "painted pixels on the GPU mask: " + painted);
        // Two channels are summed for each pixel, hence the 2. The lower bound of 1 avoids a
        // division by zero.
        var mean = sum / (2 * Math.Max(1, compared));
        Assert.True(mean < 0.03, "mean difference " + mean.ToString("F4") + " over " + compared + " pixels; " + diag);
    }

    private static Paintable PaintableBox()
    {
        var o = new SceneObject("PaintedBox") { Layer = HiddenLayer };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PaintableMeshes.Box();
        r.SharedMaterial = PaintShaders.CreateBlockMaterial(EngineColor.White);
        o.Transform.LocalScale = new Vector3(2f);
        return o.AddComponent<Paintable>();
    }

    private static EngineColor SampleBilinear(RenderTexture t, float u, float v)
    {
        // Texel centres lie at half steps, so 0.5 is taken off. With a width of 4, u = 0.5 gives
        // 1.5, an equal mix of texels 1 and 2.
        var fx = u * t.Width - 0.5f;
        var fy = v * t.Height - 0.5f;
        // Near the left edge fx can be as low as -0.5. Floor gives -1 there, which keeps the
        // weight between 0 and 1, whereas a plain cast would give 0 and a negative weight.
        // Neighbours can therefore be asked for at -1 and at Width.
        var x0 = (int)float.Floor(fx);
        var y0 = (int)float.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var a = EngineColor.LerpUnclamped(t.GetCpuPixel(x0, y0), t.GetCpuPixel(x0 + 1, y0), tx);
        var b = EngineColor.LerpUnclamped(t.GetCpuPixel(x0, y0 + 1), t.GetCpuPixel(x0 + 1, y0 + 1), tx);
        return EngineColor.LerpUnclamped(a, b, ty);
    }
}
