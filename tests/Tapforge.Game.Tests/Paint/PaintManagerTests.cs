/*
 * Tests the paint manager and the textures it fills, with the expected colours worked out
 * independently. A test makes a box, paints it, and compares mask texels, found by world point,
 * with the falloff from BrushAlpha. The recording executor keeps the commands of each run, which
 * lets other tests check the order of the passes and the regions that limit them. ExtendOf repeats
 * the seam extension in plain form as a reference. The brush and seam materials are shared by all
 * paintables of a manager, so what one request or set-up leaves in them matters to the next.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Tests.Paint;

[Collection("World")]
public sealed class PaintManagerTests : PaintFixture
{
    private static readonly Color32 Clear = new(0, 0, 0, 0);
    private static readonly Color32 White = new(255, 255, 255, 255);

    // The top face of a 4-unit box at the origin.
    private static readonly Vector3 Top = new(0f, 2f, 0f);

    [Fact]
    public void Paint_OnlyPaintableAndPosition_UsesRadiusOneHalfHardnessHalfStrengthRed()
    {
        var p = PaintableBox(Vector3.Zero);

        // Leaves out radius, hardness, strength and colour, so the values read back from the
        // material are the defaults.
        Manager.paint(p, Top);

        var m = Manager.paintMaterial!;
        Assert.Equal(1f, m.GetFloat("_Radius"));
        Assert.Equal(0.5f, m.GetFloat("_Hardness"));
        Assert.Equal(0.5f, m.GetFloat("_Strength"));
        Assert.Equal(Color.Red, m.GetColor("_PainterColor"));
        Assert.Equal(0f, m.GetFloat("_PrepareUV"));
        Assert.Equal(new Vector4(0f, 2f, 0f, 0f), m.GetVector("_PainterPosition"));
        // The brush reads earlier paint from the support copy while it writes to the mask.
        Assert.Same(p.getSupport(), m.GetTexture("_MainTex"));
        Assert.Same(p.getUVIslands(), Manager.extendMaterial!.GetTexture("_UVIslands"));
        Assert.Equal(p.extendsIslandOffset, Manager.extendMaterial.GetFloat("_OffsetUV"));

        var mask = p.getMask()!.CpuPixels;
        // Inside radius × hardness the brush is at full strength: half-covered red.
        var (centre, _) = NearestTexel(p, Top);
        // Colours are stored multiplied by coverage: strength 0.5 turns opaque red into (0.5, 0,
        // 0, 0.5).
        AssertColor(new Color(0.5f, 0f, 0f, 0.5f), mask[centre]);
        // 0.75 is half-way between the hard core at 0.5 and the rim at 1, where the falloff is
        // 0.5; times strength 0.5 that is 0.25. The range allows for the nearest texel lying
        // slightly off.
        var (mid, midPoint) = NearestTexel(p, Top + new Vector3(0.75f, 0f, 0f));
        var a = BrushAlpha(Vector3.Distance(midPoint, Top), 1f, 0.5f, 0.5f);
        Assert.InRange(a, 0.2f, 0.3f);
        AssertColor(new Color(a, 0f, 0f, a), mask[mid]);
    }

    [Fact]
    public void Paint_CopiesFollowTheMask_SupportEqualsMaskAndExtendShowsIt()
    {
        var p = PaintableBox(Vector3.Zero);

        Manager.paint(p, Top);

        var (centre, _) = NearestTexel(p, Top);
        // The support must match in every texel. The extend texture is compared only at the
        // centre, as it may differ in the margins between the faces.
        Assert.Equal(p.getMask()!.CpuPixels, p.getSupport()!.CpuPixels);
        Assert.Equal(p.getMask()!.CpuPixels[centre], p.getExtend()!.CpuPixels[centre]);
    }

    [Fact]
    public void Paint_TwoOverlappingRequestsInOneFrame_SecondPaintsOverTheFirst()
    {
        var p = PaintableBox(Vector3.Zero);
        var a = Top + new Vector3(-0.5f, 0f, 0f);
        var b = Top + new Vector3(0.5f, 0f, 0f);

        Manager.paint(p, a, 1f, 0.5f, 1f, Color.Red);
        Manager.paint(p, b, 1f, 0.5f, 0.5f, Color.Blue);

        var mask = p.getMask()!.CpuPixels;
        // This point is 0.6 from the first centre but 1.6 from the second, outside its radius of
        // 1, so no blue may be there.
        var onlyFirst = mask[NearestTexel(p, a + new Vector3(-0.6f, 0f, 0f)).Texel].ToColor();
        Assert.True(onlyFirst.R > 0.2f && onlyFirst.B == 0f, "left of the first splat: " + onlyFirst);
        // Where both reach: red under half-strength blue.
        var (both, _) = NearestTexel(p, b);
        // The centres are one radius apart, so BrushAlpha returns 0 here and the expected colour
        // comes down to (0, 0, 0.5, 0.5). The general form keeps half of what lies under a
        // half-strength stroke.
        var under = BrushAlpha(1f, 1f, 0.5f, 1f);
        AssertColor(new Color(under * 0.5f, 0f, 0.5f, 0.5f + under * 0.5f), mask[both]);
        // Half a unit from both centres, at the edge of each hard core: full red, then half blue
        // over it, gives about 0.5 of each.
        var middle = mask[NearestTexel(p, Top).Texel].ToColor();
        Assert.True(middle.R > 0.3f && middle.B > 0.3f, "between the splats: " + middle);
    }

    [Theory]
    [InlineData(1.3f)]
    [InlineData(3.5f)] // over most of the box: the rows are spread over the cores
    public void Paint_EveryTexel_TakesTheFalloffAtItsDistanceAndNothingBeyondTheRadius(float radius)
    {
        var p = PaintableBox(Vector3.Zero);
        var pos = Top + new Vector3(0.4f, 0f, -0.9f);

        Manager.paint(p, pos, radius, 0.2f, 1f, Color.Green);

        var map = MapOf(p);
        var mask = p.getMask()!.CpuPixels;
        var m = p.Transform.LocalToWorld;
        var painted = 0;
        // Goes over the covered texels of all faces, not just the top one, so paint that wraps
        // over an edge is checked too.
        for (var i = 0; i < map.Texels.Length; i++)
        {
            var d = Vector3.Distance(Vector3.Transform(map.Positions[i], m), pos);
            var c = mask[map.Texels[i]];
            if (d >= radius)
            {
                // Beyond the radius the match must be exact; no tolerance is given for faint
                // paint.
                Assert.Equal(Clear, c);
                continue;
            }
            var a = BrushAlpha(d, radius, 0.2f, 1f);
            AssertColor(new Color(0f, a, 0f, a), c);
            // Close to the rim the coverage can round to zero in 8 bits, so only texels that
            // really hold paint are counted.
            if (c.A > 0) painted++;
        }
        // Guards against a pass in which hardly any texel was inside the radius.
        Assert.True(painted > 1000, "painted texels: " + painted);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.2f, 1f)] // inside the hard core: full strength
    [InlineData(1f, 0.5f, 0.75f, 0.5f)] // half-way through the falloff
    [InlineData(1f, 0.0f, 0.5f, 0.5f)] // soft brush: falls off from the centre
    [InlineData(1f, 1.0f, 0.9f, 1f)] // hard brush: a disc
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData(0f, 0.5f, 0.2f, 1f)] // no strength: nothing
    public void Paint_StrengthAndHardness_ShapeTheFalloff(float strength, float hardness, float distance, float radius)
    {
        var p = PaintableBox(Vector3.Zero);
        var pos = Top;

        Manager.paint(p, pos, radius, hardness, strength, Color.White);

        var (texel, point) = NearestTexel(p, pos + new Vector3(distance, 0f, 0f));
        // The expected value uses the distance of the texel found, not the one asked for, since
        // the texel grid seldom hits the exact point.
        var a = BrushAlpha(Vector3.Distance(point, pos), radius, hardness, strength);
        AssertColor(new Color(a, a, a, a), p.getMask()!.CpuPixels[texel]);
    }

    [Fact]
    public void Paint_ColourAlpha_ScalesTheCoverage()
    {
        var p = PaintableBox(Vector3.Zero);

        Manager.paint(p, Top, 1f, 0.5f, 1f, new Color(0f, 1f, 0f, 0.4f));

        // At the centre, strength 1 times colour alpha 0.4 leaves 0.4, in the green channel as
        // well as in alpha.
        AssertColor(new Color(0f, 0.4f, 0f, 0.4f), p.getMask()!.CpuPixels[NearestTexel(p, Top).Texel]);
    }

    [Fact]
    public void Paint_ObjectMovedAndTurned_BrushFollowsTheWorldPosition()
    {
        var p = PaintableBox(new Vector3(10f, 0f, 5f));
        // Turned after its textures were made, so the brush has to use the object's present
        // transform.
        p.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        var top = new Vector3(10f, 2f, 5f);

        Manager.paint(p, top + new Vector3(0f, 0f, 1f));

        var mask = p.getMask()!.CpuPixels;
        AssertColor(new Color(0.5f, 0f, 0f, 0.5f), mask[NearestTexel(p, top + new Vector3(0f, 0f, 1f)).Texel]);
        // This point is 2.5 from the stroke's centre, well past the default radius of 1.
        Assert.Equal(Clear, mask[NearestTexel(p, top + new Vector3(0f, 0f, -1.5f)).Texel]);
    }

    [Fact]
    public void Paint_CommandBuffer_IsOneBufferReusedAndClearedAfterEachRequest()
    {
        var p = PaintableBox(Vector3.Zero);
        var buffer = Manager.command!;
        Assert.Equal("CommmandBuffer - PaintManager", buffer.Name);
        // Drops the runs recorded during set-up, leaving only the two requests below.
        executor.Runs.Clear();

        Manager.paint(p, Top);
        Manager.paint(p, Top, 0.5f);

        Assert.Same(buffer, Manager.command);
        // The buffer is empty again by now, which is why the recorder copies the commands before
        // it runs them.
        Assert.Equal(0, buffer.Count);
        Assert.Equal(2, executor.Count(buffer.Name));
        foreach (var run in executor.Runs)
        {
            // Passes in order: brush into the mask, plain copy into the support, seam pass into the extend.
            var c = Array.FindAll(run.Commands, x => x.Kind != RenderCommandKind.SetDrawRegion);
            // Three passes of two commands each, a target and a draw or blit. Region commands were
            // filtered out above, as they are checked separately.
            Assert.Equal(6, c.Length);
            Assert.Equal((RenderCommandKind.SetRenderTarget, p.getMask()), (c[0].Kind, c[0].Target));
            Assert.Equal((RenderCommandKind.DrawRenderer, (Renderer?)p.getRenderer(), (Material?)Manager.paintMaterial), (c[1].Kind, c[1].Renderer, c[1].Material));
            Assert.Equal(0, c[1].SubMesh);
            Assert.Equal((RenderCommandKind.SetRenderTarget, p.getSupport()), (c[2].Kind, c[2].Target));
            // A null material marks the plain copy; the blit into the extend texture carries the
            // seam material instead.
            Assert.Equal((RenderCommandKind.Blit, (Texture?)p.getMask(), p.getSupport(), (Material?)null), (c[3].Kind, c[3].Source, c[3].Target, c[3].Material));
            Assert.Equal((RenderCommandKind.SetRenderTarget, p.getExtend()), (c[4].Kind, c[4].Target));
            Assert.Equal((RenderCommandKind.Blit, (Texture?)p.getMask(), p.getExtend(), (Material?)Manager.extendMaterial), (c[5].Kind, c[5].Source, c[5].Target, c[5].Material));
            // The buffer ends with the whole target allowed again, for whatever is recorded next.
            Assert.Equal((RenderCommandKind.SetDrawRegion, (TexelRect?)null), (run.Commands[^1].Kind, run.Commands[^1].Region));
        }
    }

    [Fact]
    public void Paint_SmallSplat_EveryPassIsLimitedToTheTexelsTheBrushReaches()
    {
        var p = PaintableBox(Vector3.Zero);
        var size = p.textureSize;
        executor.Runs.Clear();

        Manager.paint(p, Top, 0.5f, 0.5f, 1f, Color.Green);

        var c = executor.Runs[^1].Commands;
        // The brush's region is the command directly before its draw.
        var brush = c[Array.FindIndex(c, x => x.Kind == RenderCommandKind.DrawRenderer) - 1];
        // For the seam pass the region comes before the target is set, so it stands two places
        // ahead of the last blit.
        var seam = c[Array.FindLastIndex(c, x => x.Kind == RenderCommandKind.Blit) - 2];
        Assert.Equal(RenderCommandKind.SetDrawRegion, brush.Kind);
        Assert.Equal(RenderCommandKind.SetDrawRegion, seam.Kind);
        var region = brush.Region!.Value;
        // Every painted texel lies inside, and the region is a small part of the texture.
        var mask = p.getMask()!.CpuPixels;
        // Texels are stored row by row: the remainder by the size is the column, the quotient the
        // row.
        for (var i = 0; i < mask.Length; i++)
        {
            if (mask[i].A == 0) continue;
            Assert.InRange(i % size, region.X0, region.X1);
            Assert.InRange(i / size, region.Y0, region.Y1);
        }
        // A splat of radius 0.5 on a box of edge 4 must stay under a twentieth of the texture.
        Assert.True((long)region.Width * region.Height < (long)size * size / 20, "brush region " + region);
        // The seam pass reaches one offset further.
        var reach = (int)p.extendsIslandOffset + 1;
        // The seam pass may change texels around the painted ones, so its region is the brush's,
        // grown by the offset plus one on each side; an offset of 1 gives 2.
        Assert.Equal(region.Grow(reach, size, size), seam.Region);
        // The support copy, made of the region alone, still equals the mask.
        Assert.Equal(p.getMask()!.CpuPixels, p.getSupport()!.CpuPixels);
    }

    [Fact]
    public void Execute_DrawRegionSmallerThanTheBrush_BrushAndSeamPassChangeOnlyInsideIt()
    {
        var full = PaintableBox(Vector3.Zero);
        Manager.paint(full, Top, 1f, 0.5f, 1f, Color.Green);
        // The last run is the stroke just made, and its first region is the one computed for the
        // brush.
        var reach = executor.Runs[^1].Commands.First(c => c.Kind == RenderCommandKind.SetDrawRegion).Region!.Value;
        // Keeps the left half of the region, so that the edge cuts straight through the stroke.
        var clip = reach with { X1 = (reach.X0 + reach.X1) / 2 };
        var size = full.textureSize;

        // The same stroke on a second box in the same place, drawn by hand under the smaller region.
        var cut = PaintableBox(Vector3.Zero, name: "Cut");
        // Its set-up drew its UV layout with the brush material: back to painting.
        Manager.paintMaterial!.SetFloat("_PrepareUV", 0f);
        // Position, radius, colour and the rest are still those of the first box's stroke. Only
        // the textures that belong to the box are exchanged, and since both boxes stand in the
        // same place the distances agree.
        Manager.paintMaterial.SetTexture("_MainTex", cut.getSupport());
        Manager.extendMaterial!.SetTexture("_UVIslands", cut.getUVIslands());
        var cb = new CommandBuffer("Clipped");
        cb.SetRenderTarget(cut.getMask());
        cb.SetDrawRegion(clip);
        cb.DrawRenderer(cut.getRenderer()!, Manager.paintMaterial, 0);
        // No new region is set, so the seam pass runs under the same clip as the brush.
        cb.SetRenderTarget(cut.getExtend());
        cb.Blit(cut.getMask()!, cut.getExtend()!, Manager.extendMaterial);
        cb.Execute(world);

        var whole = full.getMask()!.CpuPixels;
        var mask = cut.getMask()!.CpuPixels;
        var extend = cut.getExtend()!.CpuPixels;
        // The reference is made from the clipped mask and not the full one, because the seam pass
        // could see no paint beyond the clip.
        var expected = ExtendOf(mask, cut.getUVIslands()!.CpuPixels, size, 1);
        var outsidePainted = 0;
        for (var i = 0; i < mask.Length; i++)
        {
            if (clip.Contains(i % size, i / size))
            {
                // Inside the clip each texel must equal the full stroke exactly; a region may
                // limit the work but not change the colour.
                Assert.Equal(whole[i], mask[i]);
                Assert.Equal(expected[i], extend[i]);
                continue;
            }
            // Texels the full stroke painted but the clip kept out. Without enough of them the
            // test would not show that the region limits anything.
            if (whole[i].A > 0) outsidePainted++;
            Assert.Equal(Clear, mask[i]);
            Assert.Equal(Clear, extend[i]);
        }
        Assert.True(outsidePainted > 100, "the brush reaches past the region: " + outsidePainted);
        // Some paint must also have landed inside the clip, or the comparisons would hold for an
        // untouched texture.
        Assert.True(Count(mask, Clear, invert: true) > 100);
    }

    [Fact]
    public void InitTextures_RecordsClearsThenTheUvLayout_AndLaysOutTheIslands()
    {
        var p = PaintableBox(Vector3.Zero);

        // Find returns a default tuple when no run has this name, and its null command array is
        // caught by the next line.
        var init = executor.Runs.Find(r => r.Name == "Initialize RenderTextures");
        Assert.NotNull(init.Commands);
        var c = init.Commands;
        // Four targets with a clear each make eight commands, and the layout draw is the ninth.
        Assert.Equal(9, c.Length);
        var targets = new[] { p.getMask(), p.getExtend(), p.getSupport(), p.getUVIslands() };
        for (var i = 0; i < 4; i++)
        {
            // Even positions set a target and odd ones clear it, so for i = 2 the support is set
            // at 4 and cleared at 5.
            Assert.Equal((RenderCommandKind.SetRenderTarget, targets[i]), (c[2 * i].Kind, c[2 * i].Target));
            Assert.Equal(RenderCommandKind.ClearRenderTarget, c[2 * i + 1].Kind);
            Assert.True(c[2 * i + 1].ClearColorBuffer && c[2 * i + 1].ClearDepth);
            Assert.Equal(Color.Clear, c[2 * i + 1].ClearColor);
        }
        // The layout is drawn into the islands target just cleared.
        Assert.Equal(RenderCommandKind.DrawRenderer, c[8].Kind);
        Assert.Same(Manager.paintMaterial, c[8].Material);

        // Every covered texel is marked, and the margins between the faces are not.
        var islands = p.getUVIslands()!.CpuPixels;
        var map = MapOf(p);
        Assert.All(map.Texels, t => Assert.Equal(White, islands[t]));
        // Texel 0 is a corner of the texture and lies in the margin.
        Assert.Equal(Clear, islands[0]);
        // The counts agree only if nothing outside the map is marked and no texel is listed twice,
        // which is why overlaps are ruled out below.
        Assert.Equal(map.Texels.Length, Count(islands, White));
        Assert.False(map.HasOverlaps);
    }

    [Fact]
    public void InitTextures_PaintableStartedAfterAPaint_StillGetsItsUvLayout()
    {
        var first = PaintableBox(Vector3.Zero);
        // This stroke leaves the shared brush material in painting mode. The second box's set-up
        // has to switch it to drawing the layout, or its islands would stay unmarked.
        Manager.paint(first, Top);

        var second = PaintableBox(new Vector3(10f, 0f, 0f), name: "Later");

        Assert.Equal(MapOf(second).Texels.Length, Count(second.getUVIslands()!.CpuPixels, White));
        Assert.Equal(0, Count(second.getMask()!.CpuPixels, Clear, invert: true));
    }

    [Fact]
    public void InitTextures_PooledTexturesOfAnotherMesh_IslandsShowOnlyTheNewLayout()
    {
        // A plane covers its whole texture; the box after it leaves margins between its faces.
        var plane = new SceneObject("Plane");
        // Every texel of the plane's islands texture ends up white, the hardest leftover for the
        // box's layout to get rid of.
        plane.AddComponent<MeshRenderer>().Mesh = Primitives.Plane(4f);
        var first = plane.AddComponent<Paintable>();
        first.textureSize = 64;
        Tick();
        Assert.Equal(64 * 64, Count(first.getUVIslands()!.CpuPixels, White));
        // Painted, so every texture given back holds something, whichever role it takes next.
        Manager.paint(first, Vector3.Zero, 3f, 1f, 1f, Color.White);
        // Collected before disabling, which gives the textures back for reuse.
        var given = new[] { first.getMask(), first.getUVIslands(), first.getExtend(), first.getSupport() };
        first.Enabled = false;

        var box = new SceneObject("Box");
        box.AddComponent<MeshRenderer>().Mesh = PaintableMeshes.Box();
        var second = box.AddComponent<Paintable>();
        second.textureSize = 64;
        Tick();

        // Shows that a used texture really was handed out again; with a new one the checks below
        // would prove nothing about leftovers.
        Assert.Contains(second.getUVIslands(), given);
        var layout = second.getUVIslands()!.CpuPixels;
        Assert.Equal(MapOf(second).Texels.Length, Count(layout, White));
        // White and clear texels together make up the whole texture, so no remains of the old
        // paint are left in the margins.
        Assert.Equal(layout.Length - MapOf(second).Texels.Length, Count(layout, Clear));
    }

    [Fact]
    public void Extend_AfterSeveralPaints_MatchesAFreshSeamExtensionOfTheMask()
    {
        var p = PaintableBox(Vector3.Zero);
        // Changed after the textures were made; the offset is passed to the seam material with
        // each request.
        p.extendsIslandOffset = 2f;

        // Three strokes around the same corner of the box, so their regions overlap and cross
        // seams. Each one updates only part of the extend texture, and the sum must equal one pass
        // over the whole.
        Manager.paint(p, Top + new Vector3(1.9f, 0f, 1.9f), 1.5f, 0.3f, 1f, Color.Blue);
        Manager.paint(p, new Vector3(2f, 0f, 0f), 1f, 0.5f, 1f, Color.Green);
        Manager.paint(p, new Vector3(2f, 1.9f, 1.9f), 0.8f, 0.5f, 1f, Color.Red);

        Assert.Equal(p.getMask()!.CpuPixels, p.getSupport()!.CpuPixels);
        // Built from the final mask alone, with a step of 2 to match the offset set above.
        var expected = ExtendOf(p.getMask()!.CpuPixels, p.getUVIslands()!.CpuPixels, p.textureSize, 2);
        var actual = p.getExtend()!.CpuPixels;
        var differing = 0;
        for (var i = 0; i < expected.Length; i++) if (expected[i] != actual[i]) differing++;
        Assert.Equal(0, differing);
        // The seam extension did reach outside the islands.
        Assert.True(Count(actual, Clear, invert: true) > Count(p.getMask()!.CpuPixels, Clear, invert: true));
    }

    [Theory]
    [InlineData(0.5f)] // a splat: every pass on the calling thread
    [InlineData(3f)] // over most of the box: the brush and the seam pass spread over the cores
    public void Paint_SteadyRequests_AllocateNothing(float radius)
    {
        var p = PaintableBox(Vector3.Zero);
        // Warm-up, so that one-time allocations are made before the counting starts.
        for (var i = 0; i < 3; i++) Manager.paint(p, Top, radius, 0.05f, 0.5f, Color.Blue);
        world.Host.Executor = null; // the plain CPU executor, without the recording spy

        // The runtime now and then counts a few hundred bytes of its own against the thread (seen
        // once in many suite runs on a loaded machine, never alone); a request that allocates does
        // so in every round, so one clean round of 20 is proof.
        var rounds = new List<long>();
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Position and radius shift a little with each request, for example from radius 0.5 to
            // 0.69, so the regions differ while the work stays alike.
            for (var i = 0; i < 20; i++) Manager.paint(p, Top + new Vector3(i * 0.01f, 0f, 0f), radius + i * 0.01f, 0.05f, 0.5f, Color.Blue.WithAlpha(0.5f));
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Stops at the first clean round. The last entry is therefore zero exactly when one of
            // the rounds allocated nothing.
            if (rounds[^1] == 0) break;
        }

        Assert.True(rounds[^1] == 0, "every round allocated: " + string.Join(", ", rounds));
    }

    [Fact]
    public void Paint_PaintableNotStartedOrDisabled_DoesNothingAndDoesNotThrow()
    {
        var o = new SceneObject("Fresh");
        o.AddComponent<MeshRenderer>().Mesh = PaintableMeshes.Box();
        // No tick follows, so this component is never started and has no textures yet.
        var fresh = o.AddComponent<Paintable>();
        executor.Runs.Clear();

        Manager.paint(fresh, Vector3.Zero);
        Manager.paint(null!, Vector3.Zero);

        // Neither the unstarted paintable nor null may lead to a buffer being run.
        Assert.Empty(executor.Runs);
    }

    /// <summary>
    /// Reference for the seam pass over a whole texture: a texel outside the islands takes the
    /// colour of the first neighbour, step texels away, that lies inside one. Other texels keep
    /// their own colour. It reads only the source, so a texel filled here is never spread further.
    /// </summary>
    private static Color32[] ExtendOf(Color32[] src, Color32[] islands, int size, int step)
    {
        // The order matters where several neighbours qualify, because the first one wins: the four
        // sides come before the diagonals.
        var dirs = new (int X, int Y)[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, 1), (1, -1), (-1, -1) };
        var dst = new Color32[src.Length];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = y * size + x;
                dst[i] = src[i];
                // A texel counts as part of an island from alpha 128 upwards, and then its own
                // paint is kept.
                if (islands[i].A >= 128) continue;
                foreach (var (dx, dy) in dirs)
                {
                    // Positions past the border are clamped to it. At x = 0 a step to the left
                    // finds column 0 again.
                    var j = Math.Clamp(y + dy * step, 0, size - 1) * size + Math.Clamp(x + dx * step, 0, size - 1);
                    if (islands[j].A < 128) continue;
                    dst[i] = src[j];
                    break;
                }
            }
        }
        return dst;
    }

    /// <summary>
    /// Counts the texels equal to the colour or, with invert, those that differ from it; inverted
    /// with the clear colour it gives the number of painted ones.
    /// </summary>
    private static int Count(Color32[] pixels, Color32 c, bool invert = false)
    {
        var n = 0;
        foreach (var p in pixels) if ((p == c) != invert) n++;
        return n;
    }

    /// <summary>Texels are stored in 8 bits, rounded to nearest: half a step off at most.</summary>
    private static void AssertColor(Color expected, Color32 stored, float tolerance = 0.5f / 255f + 1e-4f)
    {
        var actual = stored.ToColor();
        // Each channel is compared by itself. The default tolerance is half of 1/255 plus a small
        // allowance for float error, about 0.0021.
        Assert.True(
            float.Abs(expected.R - actual.R) <= tolerance && float.Abs(expected.G - actual.G) <= tolerance &&
            float.Abs(expected.B - actual.B) <= tolerance && float.Abs(expected.A - actual.A) <= tolerance,
            "expected " + expected + ", got " + actual);
    }
}
