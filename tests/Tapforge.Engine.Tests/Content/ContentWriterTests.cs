/*
 * Checks that templates built in code survive being written to content files and loaded again, and
 * that what cannot be written is reported. A test hands its templates to a ContentWriter under
 * "bundle/asset" names, calls Write, and then looks at the files, the gaps or both. WriteAndLoad
 * closes the loop: it saves the written text in the test's ContentFolder and loads that folder, so
 * rebuilt objects can be compared with the ones they came from. Writer and folder share one set of
 * types and resources, so a resource has to be registered there before writing to be known by name
 * on both sides.
 */
using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tests.Scene;

namespace Tapforge.Engine.Tests.Content;

[Collection("World")]
public sealed class ContentWriterTests : EngineTestBase
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so files and registered resources do
    /// not carry over from one test to the next.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        // Has to be called from the override, because the base puts back the previous world and
        // the layer names.
        base.Dispose();
    }

    /// <summary>
    /// Calls Write itself, also for a writer the test has already written with, so a second Write
    /// must give complete files again. A load error fails the test here, with the messages joined,
    /// before any object is compared.
    /// </summary>
    private ContentSet WriteAndLoad(ContentWriter writer)
    {
        foreach (var f in writer.Write()) _folder.Write(f.Path, f.Text);
        var set = _folder.Load();
        Assert.True(set.IsValid, string.Join("\n", set.Errors));
        return set;
    }

    [Fact]
    public void Write_CodeBuiltTree_LoadsBackTheSameTransformsValuesAndReferences()
    {
        // One instance goes on two renderers, so the load can be checked for sharing as well as
        // for equal values.
        var steel = new Material(ShaderRef.Lit) { Name = "Steel", Color = new Color(0.78f, 0.8f, 0.84f) };
        steel.SetFloat("_Glossiness", 0.25f);
        var fire = new Gradient(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Yellow, 1f) });
        var root = SceneObject.CreateTemplate("Rig");
        root.Tag = "Player";
        root.Layer = 8;
        var arm = SceneObject.CreateTemplate("Arm", root.Transform);
        // Takes the same name as its sibling on purpose: the name alone no longer finds it, so a
        // reference to it needs an index.
        var odd = SceneObject.CreateTemplate("Arm", root.Transform);
        // Angles code writes and Euler angles read back differently: the transform must get the same bits.
        arm.Transform.LocalRotation = MathX.FromEuler(45f, 0f, 35.26f);
        odd.Transform.LocalRotation = MathX.FromEuler(0f, -135f, 0f);
        // A third and a tiny negative number have no short decimal form; they come back equal only
        // if the text keeps enough digits.
        odd.Transform.LocalPosition = new Vector3(0.1f, -2.1855694E-08f, 1f / 3f);
        odd.Transform.LocalScale = new Vector3(1.8f, 0.06f, 1.8f);
        odd.SetActive(false);
        var r = odd.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveShape.Cylinder);
        r.SharedMaterial = steel;
        arm.AddComponent<MeshRenderer>().SharedMaterial = steel;
        // Stays at its defaults, so a reference or a value that lands on the wrong one of the two
        // spinners shows up.
        var s1 = odd.AddComponent<Spinner>();
        var s2 = odd.AddComponent<Spinner>();
        s2.speed = 2.5f;
        s2.axis = SpinAxis.X;
        s2.tilt = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        // Lane has no constructor without arguments, so loading has to pass the label to the one
        // it has. The width of 3 differs from the default of 1, which proves that it was read.
        s2.lane = new Lane("left") { width = 3f };
        s2.lanes.Add(new Lane("right"));
        s2.Enabled = false;
        var fx = arm.AddComponent<ParticleEffect>();
        fx.StartColor = ParticleColor.RandomFrom(fire);
        fx.Bursts.Add(new ParticleBurst(0f, 70));
        fx.StartSpeed = ValueRange.Between(4f, 9f);
        var fx2 = odd.AddComponent<ParticleEffect>();
        fx2.StartColor = ParticleColor.RandomFrom(fire);
        var h = root.AddComponent<Holder>();
        h.target = odd;
        h.anchor = arm.Transform;
        h.spinner = s2;
        h.spinners = new[] { s1, s2 };
        h.curve = FloatCurve.Linear(1f, 0.4f);
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(1f, 2f, 3f);
        col.IsTrigger = true;

        var writer = new ContentWriter(_folder.Types, _folder.Resources);
        writer.Add("test/Rig", root);
        var files = writer.Write();
        Assert.Empty(writer.Gaps);
        // The material leaves the template's file for the "looks" file of its bundle, and the
        // template keeps only the name "test/Steel".
        Assert.Equal(new[] { "bundles/test/Rig.json", "looks/test.json" }, files.Select(f => f.Path));
        var text = files[0].Text;
        Assert.Contains("\"rotation\": [45, 0, 35.26]", text);
        // A turn of -135 degrees is also one of 225, but half of that angle gives a quaternion
        // with the opposite signs, which the exact comparison below would refuse.
        Assert.Contains("\"rotation\": [0, -135, 0]", text);
        // Indexes count from zero: the second child named Arm, and on it the second Spinner.
        Assert.Contains("\"spinner\": \"/Arm[1]:Spinner[1]\"", text);
        Assert.Contains("\"SharedMaterial\": \"test/Steel\"", text);
        // The quote that closes the name in the check above keeps it from matching the plural, so
        // the two checks together show that just the single form is written.
        Assert.DoesNotContain("SharedMaterials", text);

        var loaded = WriteAndLoad(writer).BuildTemplate("test/Rig", world)!;

        Assert.Equal(("Player", 8), (loaded.Tag, loaded.Layer));
        // Children are found by position, so this also relies on the order of adding being kept:
        // arm first, then odd.
        var la = loaded.Transform.GetChild(0).SceneObject;
        var lo = loaded.Transform.GetChild(1).SceneObject;
        Assert.Equal(arm.Transform.LocalRotation, la.Transform.LocalRotation);
        Assert.Equal(odd.Transform.LocalRotation, lo.Transform.LocalRotation);
        Assert.Equal(odd.Transform.LocalPosition, lo.Transform.LocalPosition);
        Assert.Equal(odd.Transform.LocalScale, lo.Transform.LocalScale);
        Assert.False(lo.ActiveSelf);
        var ls = lo.GetComponents<Spinner>();
        Assert.Equal((2.5f, SpinAxis.X, s2.tilt, false), (ls[1].speed, ls[1].axis, ls[1].tilt, ls[1].Enabled));
        Assert.Equal(("left", 3f), (ls[1].lane!.label, ls[1].lane!.width));
        Assert.Equal("right", Assert.Single(ls[1].lanes).label);
        var lh = loaded.GetComponent<Holder>()!;
        // References must lead into the loaded tree, to its own second Arm, and not back to the
        // object the test built.
        Assert.Same(lo, lh.target);
        Assert.Same(la.Transform, lh.anchor);
        Assert.Same(ls[1], lh.spinner);
        Assert.Equal(ls, lh.spinners);
        // Halfway between 1 and 0.4 is 1 - 0.6 * 0.5 = 0.7.
        Assert.Equal(0.7f, lh.curve!.Evaluate(0.5f));
        var lc = loaded.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(1f, 2f, 3f), true), (lc.Size, lc.IsTrigger));
        // The material is shared as it was, and the gradient two effects shared stays one.
        var lm = la.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(lm, lo.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(("Steel", steel.Color, 0.25f), (lm.Name, lm.Color, lm.GetFloat("_Glossiness")));
        var lfx = la.GetComponent<ParticleEffect>()!;
        Assert.Same(lfx.StartColor.Gradient, lo.GetComponent<ParticleEffect>()!.StartColor.Gradient);
        Assert.Equal(new ParticleBurst(0f, 70), Assert.Single(lfx.Bursts));
        Assert.Equal(ValueRange.Between(4f, 9f), lfx.StartSpeed);
    }

    [Fact]
    public void Write_WhatNoFileCanHold_IsReportedAsAGap()
    {
        var root = SceneObject.CreateTemplate("Odd");
        var h = root.AddComponent<Holder>();
        // Unlike the shared cylinder in the test above, which is written without a gap, this mesh
        // has no name a file could use.
        h.mesh = Primitives.Create(PrimitiveShape.Box);
        h.callback = static () => { };
        // Made outside the template's tree, so no path from the template's root can reach it.
        h.target = new SceneObject("InTheScene");
        // The trouble sits one level down: the gap names the material's texture property, not the
        // Holder field that leads to it.
        h.material = new Material(ShaderRef.Lit) { Name = "Painted", MainTexture = new Texture2D(2, 2, name: "Stripes") };
        root.AddComponent<Probe>();

        var writer = new ContentWriter(_folder.Types, _folder.Resources);
        writer.Add("test/Odd", root);
        // The files are not looked at; a write with gaps still has to return instead of throwing.
        writer.Write();

        var gaps = writer.Gaps.Select(g => g.Field + ": " + g.Reason).ToList();
        Assert.Contains("Holder.mesh: the mesh \"Box\" is made in code and has no registered name (register it with ContentResources)", gaps);
        Assert.Contains("Holder.callback: a delegate is code, not data", gaps);
        Assert.Contains("Holder.target: points at \"InTheScene\" in the scene, outside this template", gaps);
        // A gap for a whole component has the type name alone as its field. Just the start of the
        // reason is checked.
        Assert.Contains(gaps, g => g.StartsWith("Probe: the component type", StringComparison.Ordinal));
        Assert.Contains("Material._MainTex: the texture \"Stripes\" is made in code and has no registered name (register it with ContentResources)", gaps);
    }

    [Fact]
    public void Write_RegisteredResourceAndAnotherTemplate_AreWrittenByName()
    {
        var stripes = new Texture2D(2, 2, name: "Stripes");
        // Registering is what makes the difference: a texture made the same way, but without a
        // name here, is a gap in the test above.
        _folder.Resources.Register("test/Stripes", stripes);
        var saw = SceneObject.CreateTemplate("Saw");
        saw.AddComponent<Spinner>();
        var pool = SceneObject.CreateTemplate("Pool");
        var h = pool.AddComponent<Holder>();
        // The field has the base type Component and its value lives in another template. The file
        // gets just "test/Saw", so the loader has to find the Spinner there by itself.
        h.any = saw.GetComponent<Spinner>();
        h.material = new Material(ShaderRef.Unlit) { Name = "Striped", MainTexture = stripes, RenderQueue = 3100 };

        var writer = new ContentWriter(_folder.Types, _folder.Resources);
        // Both templates go to the same writer, which gives the reference from Pool a template
        // name to use.
        writer.Add("test/Saw", saw);
        writer.Add("test/Pool", pool);
        var files = writer.Write();

        Assert.Empty(writer.Gaps);
        Assert.Contains("\"any\": \"test/Saw\"", files.Single(f => f.Path == "bundles/test/Pool.json").Text);
        Assert.Contains("\"mainTexture\": \"test/Stripes\"", files.Single(f => f.Path == "looks/test.json").Text);
        var set = WriteAndLoad(writer);
        var loaded = set.BuildTemplate("test/Pool", world)!.GetComponent<Holder>()!;
        // Asking the set for Saw again must give the very template Pool refers to, not a second
        // build of it.
        Assert.Same(set.BuildTemplate("test/Saw", world)!.GetComponent<Spinner>(), loaded.any);
        Assert.Equal((ShaderRef.Unlit, 3100), (loaded.material!.Shader, loaded.material.RenderQueue));
        Assert.Same(stripes, loaded.material.MainTexture);
    }
}
