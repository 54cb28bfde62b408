/*
 * Checks what a loaded content set hands out: templates built into scene objects, looks such as
 * materials and gradients, and typed records. The tests write files, call Load, expect no errors,
 * and then build by name with BuildTemplate or fetch with Record. The built objects are compared
 * by value where a file gives a number, and by identity where two places must share one object.
 * The remaining tests look at names defined twice and at records that do not fit their type.
 */
using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Content;

[Collection("World")]
public sealed class ContentSetTests : EngineTestBase
{
    private readonly ContentFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Its blade uses the material test/Steel, so a test that writes this file has to write
    /// LooksFile too, or the load reports an unknown material. The root has no name, so copies take
    /// the asset's name, "Saw".
    /// </summary>
    private const string SawFile = """
        {
          "tag": "DeathCollider",
          "position": [0, 0.8, 0],
          "components": [{ "type": "Spinner", "speed": 540, "axis": "Z" }],
          "children": [{ "name": "Blade", "scale": [1.8, 0.06, 1.8], "components": [{ "type": "MeshRenderer", "Mesh": "Cylinder", "SharedMaterial": "test/Steel" }] }]
        }
        """;

    /// <summary>
    /// The emission colour refers to test/Red by name, so building the steel also exercises a
    /// reference from one look to another.
    /// </summary>
    private const string LooksFile = """
        {
          "colors": { "test/Red": "#ff0000" },
          "materials": {
            "test/Steel": { "color": [0.78, 0.8, 0.84], "mainTexture": "White", "properties": { "_Glossiness": { "float": 0.5 }, "_EmissionColor": { "color": "test/Red" } } }
          },
          "gradients": { "test/Fire": { "ColorKeys": [{ "Color": [1, 0, 0], "Time": 0 }, { "Color": [1, 1, 0], "Time": 1 }] } }
        }
        """;

    [Fact]
    public void BuildTemplate_CopiesOfATemplate_TakeTheirOverridesAndExtraParts()
    {
        _folder.Write("bundles/test/Saw.json", SawFile);
        _folder.Write("looks/test.json", LooksFile);
        _folder.Write("bundles/test/Row.json", """
            {
              "name": "Row",
              "children": [
                { "template": "test/Saw", "position": [-2, 0.8, 7] },
                { "template": "test/Saw", "name": "Fast", "position": [2, 0.8, 7], "rotation": [0, 90, 0],
                  "components": [{ "type": "Spinner", "speed": 900 }, { "type": "Spinner", "speed": 3 }, { "type": "BoxCollider", "IsTrigger": true }],
                  "children": [{ "name": "Track" }] }
              ]
            }
            """);

        var set = _folder.Load();
        Assert.Empty(set.Errors);
        var row = set.BuildTemplate("test/Row", world)!;

        Assert.True(row.IsTemplate);
        var plain = row.Transform.GetChild(0).SceneObject;
        var fast = row.Transform.GetChild(1).SceneObject;
        // The first copy gives only a position, so its name and tag must come from the template
        // while the position is replaced.
        Assert.Equal(("Saw", "DeathCollider", new Vector3(-2f, 0.8f, 7f)), (plain.Name, plain.Tag, plain.Transform.LocalPosition));
        Assert.Equal(540f, plain.GetComponent<Spinner>()!.speed);
        Assert.Equal("Fast", fast.Name);
        // The first Spinner entry changes the Spinner the template already has; the second finds
        // none left to match and is added. That gives 900 and 3, not 540, 900 and 3.
        Assert.Equal(new[] { 900f, 3f }, fast.GetComponents<Spinner>().Select(s => s.speed));
        // The copy sets only the speed, so the axis keeps the template's Z: overriding works field
        // by field, not by whole component.
        Assert.Equal(SpinAxis.Z, fast.GetComponent<Spinner>()!.axis);
        Assert.True(fast.GetComponent<Engine.Physics.BoxCollider>()!.IsTrigger);
        // Children given on a copy are added after the template's own.
        Assert.Equal(new[] { "Blade", "Track" }, Enumerable.Range(0, fast.Transform.ChildCount).Select(i => fast.Transform.GetChild(i).SceneObject.Name));
        // The copies share the template's looks, as renderers given one material in code do.
        var a = plain.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        var b = fast.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Same(Primitives.Shared(PrimitiveShape.Cylinder), a.Mesh);
        var steel = a.SharedMaterial!;
        Assert.Equal(new Color(0.78f, 0.8f, 0.84f), steel.Color);
        Assert.Same(Texture2D.White, steel.MainTexture);
        Assert.Equal(0.5f, steel.GetFloat("_Glossiness"));
        Assert.Equal(Color.Red, steel.GetColor(ShaderProperty.EmissionColor));
        // The material's name is the part after the slash.
        Assert.Equal("Steel", steel.Name);
    }

    [Fact]
    public void BuildTemplate_References_ResolveToTheSameTreeOtherTemplatesAndResources()
    {
        _folder.Write("bundles/test/Saw.json", SawFile);
        _folder.Write("looks/test.json", LooksFile);
        _folder.Write("bundles/test/Rig.json", """
            {
              "components": [{ "type": "Holder", "target": "/Arm[1]", "anchor": "/Arm[0]/Hand", "spinner": "/Arm[1]:Spinner[1]",
                               "any": "test/Saw", "spinners": ["/Arm[1]", "/Saw"], "colors": "test/Fire",
                               "curve": { "Keys": [{ "Time": 0, "Value": 1 }, { "Time": 1, "Value": 0 }], "Interpolation": "Smooth" } }],
              "children": [
                { "name": "Arm", "children": [{ "name": "Hand" }] },
                { "name": "Arm", "components": [{ "type": "Spinner", "speed": 1 }, { "type": "Spinner", "speed": 2 }] },
                { "template": "test/Saw" }
              ]
            }
            """);

        var set = _folder.Load();
        Assert.Empty(set.Errors);
        var rig = set.BuildTemplate("test/Rig", world)!;
        var holder = rig.GetComponent<Holder>()!;

        // An index in a path counts from 0 among children of the same name, so "/Arm[1]" is the
        // second Arm.
        var arm1 = rig.Transform.GetChild(1).SceneObject;
        Assert.Same(arm1, holder.target);
        Assert.Same(rig.Transform.GetChild(0).GetChild(0), holder.anchor);
        // "/Arm[1]:Spinner[1]" picks the second Spinner on that object, the one with speed 2.
        Assert.Equal(2f, holder.spinner!.speed);
        // Naming another template points at the template itself, not at a copy. The comparison
        // works because building it again in the same world returns the same object.
        Assert.Same(set.BuildTemplate("test/Saw", world)!.GetComponent<Spinner>(), holder.any);
        // "/Saw" finds the third child by the name it took from its template, and a path without a
        // component part resolves to the Spinner there, as the field's type asks.
        Assert.Equal(new[] { arm1.GetComponent<Spinner>(), rig.Transform.GetChild(2).SceneObject.GetComponent<Spinner>() }, holder.spinners);
        Assert.Equal(new Color(1f, 1f, 0f), holder.colors!.Evaluate(1f));
        // The curve falls from 1 to 0, and a symmetric smooth step is at one half midway.
        Assert.Equal(0.5f, holder.curve!.Evaluate(0.5f), 4);
    }

    [Fact]
    public void BuildTemplate_SecondBuildInTheSameWorld_IsTheSameTemplate_ANewWorldGetsItsOwn()
    {
        _folder.Write("bundles/test/Saw.json", SawFile);
        _folder.Write("looks/test.json", LooksFile);
        var set = _folder.Load();

        var first = set.BuildTemplate("test/Saw", world);
        // Built templates are kept per world, so components that refer to a template all see one
        // object, and no object is shared between worlds.
        Assert.Same(first, set.BuildTemplate("test/Saw", world));
        var other = new World();
        Assert.NotSame(first, set.BuildTemplate("test/Saw", other));
        Assert.Null(set.BuildTemplate("test/None", other));
    }

    [Theory]
    [InlineData("{ \"colors\": {\n  \"test/Red\": [0.9, 0, 0] } }", "colors.test/Red: \"test/Red\" is defined already, at base/looks/a.json:1:15")]
    [InlineData("{ \"materials\": {\n  \"test/Red\": { \"color\": \"test/Red\" } } }", "materials.test/Red: \"test/Red\" is defined already, as a colour, at base/looks/a.json:1:15")]
    public void Load_LooksNameGivenTwice_IsAnErrorCitingTheFirst(string second, string message)
    {
        // Loaded before b.json, so this is the definition the error cites. The second case shows
        // that colours and materials share one set of names.
        _folder.Write("looks/a.json", """{ "colors": { "test/Red": [1, 0, 0] } }""");
        _folder.Write("looks/b.json", second);

        var error = Assert.Single(_folder.Load().Errors);

        Assert.Equal("base/looks/b.json:2:15: " + message, error.ToString());
    }

    [Fact]
    public void Record_RegisteredResource_IsCheckedAndBuilt()
    {
        // The type has to be registered under the record's name before Load, which checks the file
        // against it. The "$schema" key in the file is accepted although Lane is not asked for
        // such a field.
        _folder.Types.RegisterRecord("test/Lanes", typeof(Lane));
        _folder.Write("resources/test/Lanes.txt", """{ "$schema": "x", "label": "left", "width": 2.5 }""");

        var set = _folder.Load();
        Assert.Empty(set.Errors);
        var lane = Assert.IsType<Lane>(set.Record("test/Lanes"));
        Assert.Equal(("left", 2.5f), (lane.label, lane.width));

        // Overwrites the file; the next Load reads it again. Column 29 is where the value 2.5
        // starts, not the misspelled key.
        _folder.Write("resources/test/Lanes.txt", """{ "label": "left", "widht": 2.5 }""");
        var error = Assert.Single(_folder.Load().Errors);
        Assert.Equal("base/resources/test/Lanes.txt:1:29: widht: unknown field \"widht\" of Lane (did you mean \"width\"?)", error.ToString());
    }

    [Fact]
    public void Record_TemplateNames_AreKeptAsTextAndEachMustNameATemplate()
    {
        _folder.Types.RegisterRecord("test/Playlist", typeof(Playlist));
        _folder.Write("bundles/test/Saw.json", "{}");
        // The title looks like a template name but matches none, and still loads: only the fields
        // meant to hold template names are checked, here first and then.
        _folder.Write("resources/test/Playlist.json", """{ "first": "test/Saw", "then": ["test/Saw", "test/Saw"], "title": "test/Nothing" }""");

        var set = _folder.Load();
        Assert.Empty(set.Errors);
        var list = Assert.IsType<Playlist>(set.Record("test/Playlist"));
        Assert.Equal(("test/Saw", "test/Nothing"), (list.first, list.title));
        Assert.Equal(new[] { "test/Saw", "test/Saw" }, list.then);

        _folder.Write("resources/test/Playlist.json", """{ "first": "test/Saw", "then": ["test/Saw", "test/Sow", 3] }""");
        var errors = _folder.Load().Errors.Select(e => e.ToString()).ToList();
        // Both bad entries are reported with their index in the list, so checking goes on after
        // the first; the valid entry 0 gives no error.
        Assert.Equal(new[]
        {
            "base/resources/test/Playlist.json:1:45: then[1]: no template \"test/Sow\" (did you mean \"test/Saw\"?)",
            "base/resources/test/Playlist.json:1:57: then[2]: expected a template's name \"bundle/asset\", got 3",
        }, errors);
    }
}
