/*
 * Pins what painting leaves behind, bit for bit. The theory takes a splat name and an expected
 * string; Run builds a fresh paintable through Surface, strokes it and returns it, and Digest
 * turns its mask, support and extend textures into three hashes that are joined by spaces in that
 * order. The names in the table and the labels of the switch in Run have to match, because an
 * unknown name throws. Several cases paint only through the manager, while others record a command
 * buffer or call the CPU passes themselves.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Tests.Paint;

/// <summary>
/// What the CPU brush and seam pass leave, texel for texel, for a table of splats: a digest of
/// the mask, the support copy and the seam-extended texture after each case, against the
/// digests the brush gave when these cases were written. A change of speed must not change one.
/// </summary>
[Collection("World")]
public sealed class BrushOutputTests : PaintFixture
{
    /// <summary>
    /// The three hashes of a row are mask, support and extend. The first two are equal in each row
    /// because the support is a plain copy of the mask. Where the third equals them too, as for the
    /// small splat, the seam pass changed no texel.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "small splat", "b2edea4c6341c4eb b2edea4c6341c4eb b2edea4c6341c4eb" },
        { "whole box, soft, over the cores", "926abc02510eaf0b 926abc02510eaf0b 8a8a3436292e3f22" },
        { "take-over growth", "73b8d3b8791cb0d7 73b8d3b8791cb0d7 e5e99afc2f127b6f" },
        { "turned and stretched", "4c454f6b7c60996c 4c454f6b7c60996c aaff0148465dde7a" },
        { "seam offset 3", "df800bdb0e01e2a7 df800bdb0e01e2a7 74059b916983e397" },
        { "overlapping islands", "41ab61d03348bcb1 41ab61d03348bcb1 41ab61d03348bcb1" },
        { "clipped by a draw region", "77837261117149eb 77837261117149eb 77837261117149eb" },
        { "base of another size", "fd8007e5304c7cc1 fd8007e5304c7cc1 398bdc7155872d56" },
        { "two colours over each other", "df2bedf7ed0d660d df2bedf7ed0d660d de5997d5e728c918" },
        { "just reaching a corner", "8fdd58809b35644d 8fdd58809b35644d f1823da967ab15ed" },
        { "boss-sized growth", "8f28278408a80f95 8f28278408a80f95 f65c7ec581604612" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paint_TableOfSplats_LeavesTheSameTexels(string splat, string digest)
    {
        // Each row gets its own surface, so no paint carries over from one case to the next.
        var p = Run(splat);
        var actual = Digest(p.getMask()!) + " " + Digest(p.getSupport()!) + " " + Digest(p.getExtend()!);
        // The message holds the digests just computed, so the string for a new row can be read
        // from its first failure.
        Assert.True(digest == actual, splat + ": " + actual);
    }

    private Paintable Run(string splat)
    {
        switch (splat)
        {
            case "small splat":
            {
                var p = Surface(PaintableMeshes.Box(), 1024, Vector3.Zero, new Vector3(4f), Quaternion.Identity);
                // The point lies on the top face of a box reaching from -2 to 2, and its nearest
                // edge is 1.7 away. A radius of 0.5 therefore stays clear of the seams.
                Manager.paint(p, new Vector3(0.3f, 2f, -0.2f), 0.5f, 0.5f, 0.5f, Color.Red);
                return p;
            }
            case "whole box, soft, over the cores":
            {
                var p = Surface(PaintableMeshes.Box(), 1024, Vector3.Zero, new Vector3(4f), Quaternion.Identity);
                // The centre is inside the box and hardness 0 lets the falloff begin right there.
                // The bottom face is 3.5 away and is just reached by 3.6, while the far corner
                // (-2, -2, -2), about 4.85 away, is not.
                Manager.paint(p, new Vector3(0.5f, 1.5f, 0.25f), 3.6f, 0f, 1f, new Color(0.1f, 0.8f, 0.3f, 0.7f));
                return p;
            }
            case "take-over growth":
            {
                // As a block is taken over: one request a frame for two seconds, growing.
                var p = Surface(PaintableMeshes.Box(), 300, new Vector3(2f, 0f, 5f), new Vector3(3f, 1f, 3f), Quaternion.Identity);
                var at = new Vector3(2.4f, 0.5f, 4.7f);
                for (var k = 1; k <= 120; k++)
                {
                    // Step 1 paints radius 0.05 with alpha about 0.403, step 120 radius 6 with
                    // alpha 1. Each stroke blends over the stored 8-bit result of the one before,
                    // so a rounding difference can build up over the run.
                    var v = k / 120f;
                    Manager.paint(p, at, 6f * v, 0.05f, 0.5f, new Color(0.2f, 0.45f, 0.95f, 0.4f + 0.6f * v));
                }
                return p;
            }
            case "turned and stretched":
            {
                var p = Surface(PaintableMeshes.Box(), 256, new Vector3(-1f, 2f, 0f), new Vector3(2f, 5f, 1.5f), MathX.FromEuler(20f, 35f, -10f));
                var m = p.Transform.LocalToWorld;
                // Points in the box's own space, where its faces lie at 0.5: one on +X, one on +Y,
                // one on -Z. They are taken to world space below because paint expects a world
                // position.
                foreach (var local in new[] { new Vector3(0.5f, 0.2f, 0f), new Vector3(-0.1f, 0.5f, 0.3f), new Vector3(0.2f, -0.3f, -0.5f) })
                {
                    Manager.paint(p, Vector3.Transform(local, m), 0.9f, 1f, 0.8f, new Color(0.9f, 0.6f, 0.1f, 1f));
                }
                return p;
            }
            case "seam offset 3":
            {
                // The offset sets how many texels away the seam pass looks for paint; the other
                // surfaces here keep the default of 1.
                var p = Surface(PaintableMeshes.Box(), 200, Vector3.Zero, new Vector3(2f), Quaternion.Identity, offset: 3f);
                // On the +X face, 0.1 below the top edge and 0.05 from the +Z edge, so radius 0.8
                // spills over both edges onto the neighbouring faces.
                Manager.paint(p, new Vector3(1f, 0.9f, 0.95f), 0.8f, 0.3f, 0.9f, Color.Green);
                Manager.paint(p, new Vector3(-1f, -0.2f, 0.5f), 0.6f, 0.6f, 0.7f, Color.Blue);
                return p;
            }
            case "overlapping islands":
            {
                // Every face of this box lies on the whole texture: the last face drawn wins a texel.
                var p = Surface(Primitives.Box(), 128, Vector3.Zero, new Vector3(2f), Quaternion.Identity);
                Manager.paint(p, new Vector3(1f, 0.6f, 0.4f), 1.2f, 0.5f, 1f, Color.Red);
                Manager.paint(p, new Vector3(-0.7f, 1f, -0.3f), 0.9f, 0.2f, 0.6f, Color.Blue);
                return p;
            }
            case "clipped by a draw region":
            {
                var p = Surface(PaintableMeshes.Box(), 512, Vector3.Zero, new Vector3(4f), Quaternion.Identity);
                // This stroke also loads the materials: colour, hardness, strength and the
                // textures they read stay set, and the lines below change only position and
                // radius. Without it the recorded draw would have no such values from this
                // surface.
                Manager.paint(p, new Vector3(0f, 2f, 0f), 0.6f, 0.5f, 1f, Color.Red);
                var pm = Manager.paintMaterial!;
                pm.SetVector("_PainterPosition", new Vector4(0.4f, 2f, 0.3f, 0f));
                pm.SetFloat("_Radius", 1.4f);
                var cb = new CommandBuffer("Clipped");
                cb.SetRenderTarget(p.getMask());
                // The region stays in force until the next one is set, so the support copy below
                // is limited to it as well. The seam pass then gets a larger region that encloses
                // this one.
                cb.SetDrawRegion(new TexelRect(150, 120, 260, 300));
                cb.DrawRenderer(p.getRenderer()!, pm, 0);
                cb.SetRenderTarget(p.getSupport());
                cb.Blit(p.getMask()!, p.getSupport()!);
                cb.SetDrawRegion(new TexelRect(140, 100, 300, 330));
                cb.SetRenderTarget(p.getExtend());
                cb.Blit(p.getMask()!, p.getExtend()!, Manager.extendMaterial);
                cb.Execute(world);
                return p;
            }
            case "base of another size":
            {
                var p = Surface(PaintableMeshes.Box(), 96, Vector3.Zero, new Vector3(2f), Quaternion.Identity);
                // A base that is neither square nor the mask's 96 texels wide, so its texels
                // cannot be matched to the mask's one to one. Alpha cycles through 0, 0.5 and 1:
                // (0, 0) gives 0, (1, 0) gives 0.5 and (2, 0) gives 1.
                var baseTex = new Texture2D(40, 24);
                for (var y = 0; y < 24; y++)
                for (var x = 0; x < 40; x++) baseTex.SetPixel(x, y, new Color(x / 40f, y / 24f, 0.5f, (x + y) % 3 / 2f));
                baseTex.Apply();
                var map = MapOf(p);
                // The three passes called directly. The brush must come first, since the copy and
                // the seam pass both read the mask it writes.
                CpuBrushRaster.Paint(map, p.getMask()!, p.Transform.LocalToWorld,
                    new BrushStroke(new Vector3(0.2f, 1f, 0.1f), 1.5f, 0.4f, 0.9f, new Color(1f, 0.2f, 0.6f, 0.8f)), baseTex);
                CpuCommandExecutor.Copy(p.getMask()!, p.getSupport()!);
                CpuSeamPass.Run(p.getMask()!, p.getExtend()!, p.getUVIslands()!, 1f);
                return p;
            }
            case "two colours over each other":
            {
                var p = Surface(PaintableMeshes.Box(), 400, Vector3.Zero, new Vector3(3f), Quaternion.Identity);
                // A hard disc at full strength; its radius of 1.6 passes the middle of each edge,
                // 1.5 away, but not the corners. The next two strokes blend over what is there, so
                // their order decides the result.
                Manager.paint(p, new Vector3(0f, 1.5f, 0f), 1.6f, 1f, 1f, Color.Red);
                Manager.paint(p, new Vector3(0.8f, 1.5f, 0.4f), 1.3f, 0.7f, 0.55f, new Color(0f, 0f, 1f, 0.9f));
                Manager.paint(p, new Vector3(1.5f, 0.5f, 0.4f), 1.1f, 0f, 1f, new Color(1f, 1f, 0f, 0.5f));
                return p;
            }
            case "just reaching a corner":
            {
                var p = Surface(PaintableMeshes.Box(), 160, Vector3.Zero, new Vector3(2f), Quaternion.Identity);
                // The centre is outside the box, 0.6 from the corner (1, 1, 1) on each axis, which
                // is about 1.04 away. Radius 1.1 thus touches only a small patch around that
                // corner.
                Manager.paint(p, new Vector3(1.6f, 1.6f, 1.6f), 1.1f, 0.5f, 1f, Color.Green);
                return p;
            }
            case "boss-sized growth":
            {
                var p = Surface(PaintableMeshes.Box(), 544, Vector3.Zero, new Vector3(6f, 2f, 6f), Quaternion.Identity);
                for (var k = 1; k <= 40; k++)
                {
                    // The radius grows from 0.3 to 12. The farthest corner is about 6.7 away, so
                    // from step 23 (radius 6.9) on each stroke covers the whole box.
                    var v = k / 40f;
                    Manager.paint(p, new Vector3(-1f, 1f, 2f), 12f * v, 0.05f, 0.5f, new Color(0.95f, 0.3f, 0.2f, 0.4f + 0.6f * v));
                }
                return p;
            }
            default:
                throw new ArgumentException(splat);
        }
    }

    /// <summary>
    /// The texture size has to be set before the tick, because the textures are made when the
    /// component starts. The assertion stops a case early if that start failed.
    /// </summary>
    private Paintable Surface(Mesh mesh, int size, Vector3 position, Vector3 scale, Quaternion rotation, float offset = 1f)
    {
        var o = new SceneObject("Surface");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = PaintShaders.CreateBlockMaterial(Color.White);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Transform.Rotation = rotation;
        var p = o.AddComponent<Paintable>();
        p.textureSize = size;
        p.extendsIslandOffset = offset;
        Tick();
        Assert.True(p.IsReady);
        return p;
    }

    /// <summary>FNV-1a over the texels' bytes, with the size: equal digests, equal textures.</summary>
    private static string Digest(RenderTexture t)
    {
        var hash = 14695981039346656037UL;
        void Mix(byte b)
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        // The width goes in as two bytes, low one first: 1024 gives 0, then 4.
        Mix((byte)t.Width);
        Mix((byte)(t.Width >> 8));
        if (t.HasCpuPixels)
        {
            // Array order and channel order are part of the hash, so the same colours at other
            // texels give another digest.
            foreach (var c in t.CpuPixels)
            {
                Mix(c.R);
                Mix(c.G);
                Mix(c.B);
                Mix(c.A);
            }
        }
        // Padded to 16 lowercase digits, the form used in the table.
        return hash.ToString("x16");
    }
}
