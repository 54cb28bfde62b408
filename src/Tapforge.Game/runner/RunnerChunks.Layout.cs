/*
 * Builds the skeleton shared by chunk templates and the node helpers the rest of the class is
 * assembled from. Layout makes the root, the drawn edges, the road and two empty holders, then
 * hands them back in a ChunkLayout for a builder to fill. Everything is placed in parent space
 * through Node, and Visual adds a mesh on top of that. A chunk starts at z = 0, runs towards +z
 * for its length, and is centred on x = 0 with the road's top at y = 0.
 */
using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

public static partial class RunnerChunks
{
    /// <summary>The parts of a chunk template its builder fills.</summary>
    private readonly record struct ChunkLayout(SceneObject Root, SceneObject Decor, SceneObject Obstacles, SceneObject Items, float Length);

    /// <summary>A chunk root with its ground (rails, then the road marker and surface), obstacles and items holders.</summary>
    private static ChunkLayout Layout(string name, string type, float length, Material road, RunnerLooks looks)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<Chunk>().chunkType = new ChunkType(type);
        var ground = Node(root, "Ground", Vector3.Zero);
        var decor = Node(ground, "Decor", Vector3.Zero);
        var half = RoadWidth * 0.5f;
        // Each rail is 0.3 wide and centred 0.15 outside the road, so its inner face meets the
        // road's edge without narrowing it.
        Visual(decor, "RailL", new Vector3(-half - 0.15f, 0.12f, length * 0.5f), new Vector3(0.3f, 0.5f, length), looks.Rail);
        Visual(decor, "RailR", new Vector3(half + 0.15f, 0.12f, length * 0.5f), new Vector3(0.3f, 0.5f, length), looks.Rail);
        Visual(decor, "Side", new Vector3(0f, -1.2f, length * 0.5f), new Vector3(RoadWidth + 0.6f, 1.4f, length), looks.Side);
        RoadMarker(ground, length, road);
        var obstacles = Node(root, "Obstacles", Vector3.Zero);
        var items = Node(root, "Items", Vector3.Zero);
        return new ChunkLayout(root, decor, obstacles, items, length);
    }

    /// <summary>The end marker: stretched to the chunk's length along z; its child is the road surface (lit box with a solid collider).</summary>
    private static Road RoadMarker(SceneObject ground, float length, Material road)
    {
        var marker = Node(ground, "Road", Vector3.Zero);
        // The surface below is one unit deep and centred at z = 0.5, so this scale alone stretches
        // it from 0 to length: at 48 its centre lands at 24.
        marker.Transform.LocalScale = new Vector3(1f, 1f, length);
        var roadComponent = marker.AddComponent<Road>();
        var surface = Visual(marker, "Surface", new Vector3(0f, -RoadDepth * 0.5f, 0.5f), new Vector3(RoadWidth, RoadDepth, 1f), road);
        surface.AddComponent<BoxCollider>();
        return roadComponent;
    }

    private static SceneObject Node(SceneObject parent, string name, Vector3 at)
    {
        var o = SceneObject.CreateTemplate(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Only draws; callers add any collider themselves. The scale also applies to children, so
    /// their positions and sizes are fractions of it.
    /// </summary>
    private static SceneObject Visual(SceneObject parent, string name, Vector3 at, Vector3 scale, Material material, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var o = Node(parent, name, at);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(shape);
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>Posts along both sides, every <paramref name="spacing"/> units.</summary>
    private static void SidePosts(SceneObject decor, float length, float spacing, Material material)
    {
        var half = RoadWidth * 0.5f + 0.15f;
        // Starting half a step in keeps the rhythm across joined chunks when length is a multiple
        // of spacing: 20 by 5 gives 2.5, 7.5, 12.5, 17.5. Spacing must be above zero or the loop
        // never ends.
        for (var z = spacing * 0.5f; z < length; z += spacing)
        {
            // The cylinder mesh is two units tall, so a y scale of 0.75 centred at 0.75 stands
            // from 0 to 1.5.
            Visual(decor, "PostL", new Vector3(-half, 0.75f, z), new Vector3(0.22f, 0.75f, 0.22f), material, PrimitiveShape.Cylinder);
            Visual(decor, "PostR", new Vector3(half, 0.75f, z), new Vector3(0.22f, 0.75f, 0.22f), material, PrimitiveShape.Cylinder);
        }
    }
}
