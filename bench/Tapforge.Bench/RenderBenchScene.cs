/*
 * Supplies both sides of the render benchmark: Build creates the engine objects that the scene
 * renderer draws, and Upload turns an engine mesh into a raylib mesh for the bare loop.
 * RenderBench calls Build first and then collects the mesh renderers it created, so boxes and rigs
 * reach the bare loop by themselves. The HUD does not: its sizes, text and colours are repeated
 * there by hand and must be changed in both places.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tapforge.Bench;

/// <summary>The render benchmark's scene: 200 boxes in a grid, 20 capsule rigs, a HUD canvas.</summary>
internal static class RenderBenchScene
{
    public static void Build(World world)
    {
        var boxMaterial = new Material(ShaderRef.Lit) { Color = new Color(0.8f, 0.5f, 0.2f) };
        for (var i = 0; i < 200; i++)
        {
            var o = Primitives.CreateObject(PrimitiveShape.Box, "Box", boxMaterial);
            // Ten columns by twenty rows, the row coming from integer division. Box 37 is in
            // column 7, row 3: x = 11.2 - 7.2 = 4, z = 4.8 - 4 = 0.8.
            o.Transform.Position = new Vector3(i % 10 * 1.6f - 7.2f, 0.5f, i / 10 * 1.6f - 4f);
        }
        var body = new Material(ShaderRef.Lit) { Color = new Color(0.2f, 0.4f, 1f) };
        for (var r = 0; r < 20; r++)
        {
            var root = new SceneObject("Rig");
            // Five rigs to a row, four rows. Rig 13 is in column 3, row 2: x = 9 - 6 = 3, z = 12 -
            // 2 = 10.
            root.Transform.Position = new Vector3(r % 5 * 3f - 6f, 2f, r / 5 * 6f - 2f);
            // RenderBench tells meshes apart by name and treats whatever is not a box or sphere as
            // a capsule, so a new shape here needs a case there too.
            Part(root, PrimitiveShape.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.6f, 0.5f, 0.6f), body);
            Part(root, PrimitiveShape.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.6f), body);
            Part(root, PrimitiveShape.Capsule, new Vector3(-0.5f, 0.9f, 0), new Vector3(0.2f, 0.4f, 0.2f), body);
            Part(root, PrimitiveShape.Capsule, new Vector3(0.5f, 0.9f, 0), new Vector3(0.2f, 0.4f, 0.2f), body);
            Part(root, PrimitiveShape.Capsule, new Vector3(-0.2f, 0f, 0), new Vector3(0.2f, 0.45f, 0.2f), body);
            Part(root, PrimitiveShape.Capsule, new Vector3(0.2f, 0f, 0), new Vector3(0.2f, 0.45f, 0.2f), body);
        }

        var canvas = Canvas.Create("HUD");
        var panel = RectBox.Create("Panel", canvas.Transform);
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        // With anchors spanning the canvas width, the -40 is taken off it: 720 - 40 = 680, the
        // width of the bare loop's panel.
        panel.SizeDelta = new Vector2(-40, 140);
        panel.AnchoredPosition = new Vector2(0, -20);
        panel.SceneObject.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.5f);
        var title = RectBox.Create("Title", panel.Transform);
        title.Stretch();
        var text = title.SceneObject.AddComponent<UiText>();
        text.Text = "Level 3";
        text.FontSize = 72;
        var bar = RectBox.Create("Bar", canvas.Transform);
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, 160);
        bar.SizeDelta = new Vector2(500, 40);
        bar.SceneObject.AddComponent<UiImage>().Color = Color.Grey;
        var fill = RectBox.Create("Fill", bar.Transform);
        fill.Stretch();
        var fillImage = fill.SceneObject.AddComponent<UiImage>();
        fillImage.Color = Color.Green;
        fillImage.Fill = ImageFill.Horizontal;
        // 0.6 of the 500-wide bar is 300, the width of the bare loop's green rectangle.
        fillImage.FillAmount = 0.6f;
    }

    private static void Part(SceneObject root, PrimitiveShape shape, Vector3 at, Vector3 scale, Material material)
    {
        var o = Primitives.CreateObject(shape, shape.ToString(), material, root.Transform);
        // Position and scale are local, so a part follows its rig's root.
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
    }

    /// <summary>An engine mesh copied into a raylib mesh and uploaded, as a plain raylib program would hold it.</summary>
    public static unsafe Rl.Mesh Upload(Mesh m)
    {
        // raylib counts triangles, hence the division by 3; IndexCount must be a multiple of 3,
        // because the index array is sized from this and filled to IndexCount.
        var mesh = new Rl.Mesh(m.VertexCount, m.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (var i = 0; i < m.VertexCount; i++)
        {
            // The arrays are flat: vertex 2 fills floats 6 to 8 here and 4 to 5 in the texture
            // coordinates. Normals and Uv need an entry for each vertex.
            mesh.Vertices[i * 3] = m.Vertices[i].X;
            mesh.Vertices[i * 3 + 1] = m.Vertices[i].Y;
            mesh.Vertices[i * 3 + 2] = m.Vertices[i].Z;
            mesh.Normals[i * 3] = m.Normals[i].X;
            mesh.Normals[i * 3 + 1] = m.Normals[i].Y;
            mesh.Normals[i * 3 + 2] = m.Normals[i].Z;
            mesh.TexCoords[i * 2] = m.Uv[i].X;
            mesh.TexCoords[i * 2 + 1] = m.Uv[i].Y;
        }
        // Indices are 16-bit in raylib, so one above 65,535 would wrap (65,536 becomes 0) and join
        // the wrong vertices.
        for (var i = 0; i < m.IndexCount; i++) mesh.Indices[i] = (ushort)m.Indices[i];
        // Needs an open window, as it creates GPU buffers. It writes their ids into the struct, so
        // it has to come before the struct is returned by value.
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
