/*
 * Checks who owns material values: a material shared between renderers, a renderer's own copy of
 * it, or a property block laid over one renderer. The tests change one holder and then read the
 * others to show that nothing leaked across. Reading Renderer.Material has a side effect, as it
 * swaps in a private copy, so tests that need sharing go through SharedMaterial. The last two
 * tests turn to the renderer itself: when the render scene lists it and how its bounds follow the
 * transform.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Rendering;

[Collection("World")]
public sealed class MaterialTests : EngineTestBase
{
    /// <summary>
    /// Assigns SharedMaterial so that renderers built from one material really share it; going
    /// through Material would give each its own.
    /// </summary>
    private static MeshRenderer MakeRenderer(Material shared, string name = "r")
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveShape.Box);
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void SetPropertyBlock_OverridesForOneRenderer_SharedMaterialUntouched()
    {
        var shared = new Material(ShaderRef.Lit) { Color = Color.Red };
        var a = MakeRenderer(shared, "a");
        var b = MakeRenderer(shared, "b");
        // Taken after the color is set, so an equal version later means that applying the block
        // did not touch the material.
        var version = shared.Version;

        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Green);
        a.SetPropertyBlock(block);

        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(version, shared.Version);
        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        // The second argument is the fallback for a missing property. Clear differs from both
        // colors in play, so a lost override cannot pass as green.
        Assert.Equal(Color.Green, a.PropertyBlock!.GetColor(ShaderProperty.Id("_BaseColor"), Color.Clear));
        Assert.Null(b.PropertyBlock);
    }

    [Fact]
    public void SetPropertyBlock_CopiesTheBlock_ReplacesAndRemoves()
    {
        var r = MakeRenderer(new Material(ShaderRef.Lit));
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Green);
        block.SetFloat("_Glow", 2f);
        r.SetPropertyBlock(block);

        // Editing the caller's block shows only once it is set again.
        block.SetColor("_BaseColor", Color.Blue);
        // Reused for each read below, so that stale values would show: it holds _Glow from this
        // read and must lose it on the next.
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Color.Green, read.GetColor("_BaseColor"));

        var fresh = new MaterialPropertyBlock();
        fresh.SetColor("_BaseColor", Color.Yellow);
        // Replaces the renderer's whole block and merges nothing, so _Glow, absent from the new
        // one, is gone.
        r.SetPropertyBlock(fresh);
        r.GetPropertyBlock(read);
        Assert.Equal(Color.Yellow, read.GetColor("_BaseColor"));
        Assert.False(read.HasProperty("_Glow"));

        // Null removes the block; reading it afterwards empties the receiver and does not leave
        // the earlier yellow in it.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
        r.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);
    }

    [Fact]
    public void SetPropertyBlock_ArraysAppliedEveryFrame_CopyAndAllocateNothing()
    {
        var r = MakeRenderer(new Material(ShaderRef.Particles));
        var block = new MaterialPropertyBlock();
        var positions = new Vector4[256];
        var sizes = new float[256];
        block.SetVectorArray("_ParticlesPos", positions);
        block.SetFloatArray("_ParticlesSize", sizes);
        block.SetFloat("_NumParticles", 0);
        // The first call is where the renderer's own storage gets created, so it stays outside the
        // measured loop.
        r.SetPropertyBlock(block);

        // Changing the caller's array has to be followed by setting it again, because the block
        // holds a copy.
        positions[3] = new Vector4(1, 2, 3, 0);
        block.SetVectorArray("_ParticlesPos", positions);
        // Reaches the renderer only through the calls in the loop, so the 10 read at the end shows
        // that they really copied and did not skip the work.
        block.SetFloat("_NumParticles", 10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            block.SetVectorArray("_ParticlesPos", positions);
            block.SetFloatArray("_ParticlesSize", sizes);
            r.SetPropertyBlock(block);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var props = r.PropertyBlock!;
        props.TryGet(ShaderProperty.Id("_ParticlesPos"), out var pos);
        // Element 3 was changed after the first apply; finding it here, in an array that is not
        // the caller's, proves a fresh copy of the contents.
        Assert.Equal(new Vector4(1, 2, 3, 0), pos.Vectors![3]);
        Assert.Equal(256, pos.ArrayLength);
        Assert.NotSame(positions, pos.Vectors);
        Assert.Equal(10f, props.GetFloat(ShaderProperty.Id("_NumParticles")));
    }

    [Fact]
    public void Material_FirstUse_CopiesSharedOnceForThisRendererOnly()
    {
        var shared = new Material(ShaderRef.Lit) { Name = "Block", Color = Color.Red };
        var a = MakeRenderer(shared, "a");
        var b = MakeRenderer(shared, "b");

        // The first read copies the shared material, adds " (Instance)" to its name and puts it in
        // this renderer's SharedMaterial slot. Later reads return that same copy, and the other
        // renderer keeps the shared one.
        var own = a.Material;
        own.Color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Block (Instance)", own.Name);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Instantiate_RendererWithOwnMaterialAndBlock_CopyGetsItsOwn()
    {
        var shared = new Material(ShaderRef.Lit) { Color = Color.Red };
        var original = MakeRenderer(shared);
        // Gives the original its own material before cloning. This is the risky case: a clone that
        // took that instance for its own would turn the original green below.
        original.Material.Color = Color.Blue;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Hit", 1f);
        original.SetPropertyBlock(block);

        var copy = SceneObject.Instantiate(original);
        copy.Material.Color = Color.Green;
        var other = new MaterialPropertyBlock();
        other.SetFloat("_Hit", 5f);
        // The block needs the same separation: the copy's 5 must not replace the original's 1.
        copy.SetPropertyBlock(other);

        Assert.Equal(Color.Blue, original.Material.Color);
        Assert.Equal(Color.Green, copy.Material.Color);
        Assert.Equal(1f, original.PropertyBlock!.GetFloat(ShaderProperty.Id("_Hit")));
        Assert.Equal(5f, copy.PropertyBlock!.GetFloat(ShaderProperty.Id("_Hit")));
    }

    [Fact]
    public void CopyConstructor_CopiesValuesIndependently()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material(ShaderRef.Find("Paint")) { RenderQueue = 3100, DoubleSided = true };
        m.SetColor("_PainterColor", Color.Red);
        m.SetFloat("_Radius", 1.5f);
        m.SetTexture("_MainTex", tex);
        m.SetFloatArray("_Weights", new[] { 1f, 2f });
        m.MainTextureTiling = new Vector2(1f, 4f);

        var c = new Material(m);
        // Changes the copy after construction, a plain value and an array, so that storage still
        // shared with the source would show up in the source.
        c.SetFloat("_Radius", 3f);
        c.SetFloatArray("_Weights", new[] { 9f, 9f });

        Assert.Same(m.Shader, c.Shader);
        Assert.Equal(3100, c.RenderQueue);
        // Never set in this test, so it has to follow from what the constructor copied.
        Assert.True(c.Transparent);
        Assert.True(c.DoubleSided);
        Assert.Equal(Color.Red, c.GetColor("_PainterColor"));
        // Textures are carried over by reference, unlike float arrays, whose contents are
        // duplicated. It also shows that MainTexture reads _MainTex.
        Assert.Same(tex, c.MainTexture);
        Assert.Equal(new Vector2(1f, 4f), c.MainTextureTiling);
        Assert.Equal(1.5f, m.GetFloat("_Radius"));
        m.Properties.TryGet(ShaderProperty.Id("_Weights"), out var w);
        Assert.Equal(new[] { 1f, 2f }, w.Floats);
    }

    [Fact]
    public void Material_MainTextureTilingAndOffset_ShareOneVector()
    {
        var m = new Material("Unlit");
        Assert.Equal(Vector2.One, m.MainTextureTiling);

        m.MainTextureTiling = new Vector2(1f, 7f);
        // Tiling sits in x and y and offset in z and w of one vector, so this setter must keep the
        // first half: (1, 7) stays in front of (0.25, 0.5).
        m.MainTextureOffset = new Vector2(0.25f, 0.5f);

        Assert.Equal(new Vector4(1f, 7f, 0.25f, 0.5f), m.GetVector("_MainTex_ST"));
        Assert.Equal(new Vector2(1f, 7f), m.MainTextureTiling);
    }

    [Fact]
    public void ShaderRef_SameName_SameShaderAndItsDefaultsSeedNewMaterials()
    {
        var s = ShaderRef.Find("Metaballs");
        // Set on the shader before the material exists, because a new material takes its starting
        // values from there.
        s.Properties.SetFloat(ShaderProperty.Id("_Threshold"), 0.6f);

        Assert.Same(s, ShaderRef.Find("Metaballs"));
        Assert.Equal(0.6f, new Material(s).GetFloat("_Threshold"));
        Assert.Same(ShaderRef.Lit, ShaderRef.Find(""));
    }

    [Fact]
    public void RenderScene_ListsEnabledRenderersOnActiveObjects()
    {
        var r = MakeRenderer(new Material(ShaderRef.Lit));
        // Fetched once and queried throughout, so the list has to follow each change at once,
        // without a frame being run.
        var scene = RenderScene.Of(world);
        Assert.Contains(r, scene.Renderers);

        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, scene.Renderers);
        r.SceneObject.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, scene.Renderers);
        // Enabled again before the destroy, so that its absence afterwards is due to the destroy
        // and not to the flag.
        r.Enabled = true;
        SceneObject.Destroy(r.SceneObject);
        Assert.DoesNotContain(r, scene.Renderers);
    }

    [Fact]
    public void Bounds_FollowsTheObjectTransform()
    {
        var r = MakeRenderer(new Material(ShaderRef.Lit));
        r.Transform.Position = new Vector3(10f, 0f, 0f);
        // The unit box becomes 2 long in x, and the quarter turn about y swings that length onto
        // z: size x is 1 and size z is 2.
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        r.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        var b = r.Bounds;

        // Compared to four decimals, as the rotation leaves small float errors.
        Assert.Equal(10f, b.Center.X, 4);
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Z, 4);
    }
}
