/*
 * Checks the MyTools helpers that change colours, recolour particles and renderers, cut sprites
 * into textures and save PNG files, and the ChangeImgColors tool that swaps colours in a texture.
 * Colour tests pass small hand-made values through a static helper and compare the result with
 * worked numbers. Saving tests go through SaveTextureAsPNG, which returns the written path, or
 * null after logging an error, and then they inspect the disk under dataDir. The inherited world,
 * logs and dataDir are the shared state, and the class runs in the "World" collection, so it does
 * not run in parallel with the other classes of that collection.
 */
using System.Numerics;
using SkiaSharp;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class MyToolsColorsTests : ToolkitFixture
{
    [Fact]
    public void ColorToHDRColor_Default_MultipliesRgbKeepingAlpha()
    {
        // The alpha of 0.3 must come back untouched, while red becomes 0.5 * 1.9606782 = 0.98034.
        // Zero stays exactly zero, so that assertion needs no tolerance.
        var c = MyTools.ColorToHDRColor(new Color(0.5f, 0.25f, 0f, 0.3f));
        Assert.Equal(0.5f * 1.9606782f, c.R, 5);
        Assert.Equal(0.25f * 1.9606782f, c.G, 5);
        Assert.Equal(0f, c.B);
        Assert.Equal(0.3f, c.A);
    }

    [Fact]
    public void ColorsToHDRColors_ClampsAt255()
    {
        // The same factor applied to bytes: 200 * 1.96 is about 392 and stops at 255 instead of
        // wrapping, 100 * 1.96 rounds to 196, and alpha 128 is not scaled.
        Assert.Equal(new[] { new Color32(255, 196, 0, 128) }, MyTools.ColorsToHDRColors(new[] { new Color32(200, 100, 0, 128) }));
    }

    [Fact]
    public void PickBrightColors_KeepsValuesFromHalfUpInOrder()
    {
        // The limit falls between 127 / 255 = 0.498, which is dropped, and 128 / 255 = 0.502,
        // which is kept. One strong channel is enough, as pure blue passes.
        var input = new[] { new Color32(128, 0, 0, 255), new Color32(127, 127, 127, 255), new Color32(0, 0, 255, 255) };
        Assert.Equal(new[] { input[0], input[2] }, MyTools.PickBrightColors(input));
        // The list overload with its last argument true also brightens what it keeps: 128 * 1.96
        // gives 251, and blue is already at the top.
        Assert.Equal(new List<Color32> { new(251, 0, 0, 255), new(0, 0, 255, 255) }, MyTools.PickBrightColors(new List<Color32>(input), 0.5f, true));
    }

    [Fact]
    public void IsColorSimilar_ChecksEachChannelAndReportsTheRatio()
    {
        // The channels differ by 5, 0 and 5, and the alphas by 255, which must not count. A
        // tolerance of 5 therefore just passes, since the limit is inclusive.
        var a = new Color32(10, 20, 30, 0);
        var b = new Color32(15, 20, 25, 255);
        Assert.True(MyTools.IsColorSimilar(a, b, 5f, out var ratio));
        // The ratio is 255 less the mean difference: (5 + 0 + 5) / 3 = 3.33, which leaves about
        // 251.67.
        Assert.Equal(255f - 10f / 3f, ratio, 4);
        // The mean of 3.33 is below 4, yet the answer is false, because a single channel over the
        // tolerance is enough to refuse.
        Assert.False(MyTools.IsColorSimilar(a, b, 4f));
    }

    [Fact]
    public void RandomStartColors_UsesTheFirstEightAsEvenFixedKeys()
    {
        // Ten colours go in, two more than the gradient takes, so the reds 160 and 180 must be
        // left out without an error.
        var colors = Enumerable.Range(0, 10).Select(i => new Color32((byte)(i * 20), 0, 0, 255)).ToArray();
        var setting = MyTools.RandomStartColors(colors);
        Assert.Equal(ParticleColorMode.RandomFromGradient, setting.Mode);
        var keys = setting.Gradient!.ColorKeys;
        Assert.Equal(8, keys.Length);
        for (var i = 0; i < 8; i++)
        {
            // Key times run from 1/8 to 1 and not from 0. With fixed mode there is no blending
            // between keys, so each colour keeps an equal eighth of the range.
            Assert.Equal((i + 1) / 8f, keys[i].Time);
            Assert.Equal(colors[i].ToColor(), keys[i].Color);
        }
        Assert.Equal(GradientMode.Fixed, setting.Gradient.Mode);
    }

    [Fact]
    public void ChangeParticleSystemColor_KeepsEachAlphaAndRecoloursChildren()
    {
        // Parent and child start with different alphas, 0.4 and 0.7, so an alpha copied from the
        // parent or taken from the new colour would show up in the child.
        var parent = new SceneObject("fx").AddComponent<ParticleEffect>();
        parent.StartColor = ParticleColor.Single(new Color(1f, 1f, 1f, 0.4f));
        var child = new SceneObject("child", parent.Transform).AddComponent<ParticleEffect>();
        child.StartColor = ParticleColor.Single(new Color(0f, 0f, 0f, 0.7f));
        var red = new Color(1f, 0f, 0f, 1f);

        MyTools.ChangeParticleSystemColor(parent, red, false, true);
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), parent.StartColor.Color);
        Assert.Equal(ParticleColorMode.Color, parent.StartColor.Mode);
        Assert.Equal(new Color(1f, 0f, 0f, 0.7f), child.StartColor.Color);

        // With the third argument true the start colour becomes a gradient of two keys: the
        // brightened red up to 0.5, then plain red.
        MyTools.ChangeParticleSystemColor(parent, red, true, true);
        Assert.Equal(ParticleColorMode.RandomFromGradient, parent.StartColor.Mode);
        var keys = parent.StartColor.Gradient!.ColorKeys;
        Assert.Equal(0.5f, keys[0].Time);
        Assert.Equal(1.9606782f, keys[0].Color.R, 5);
        Assert.Equal(1f, keys[1].Color.R);
        // Parent and child hold the same gradient object, so a later edit made through one of them
        // also reaches the other.
        Assert.Same(parent.StartColor.Gradient, child.StartColor.Gradient);
    }

    [Fact]
    public void ChangeMaterialColorWithoutInstance_ReplacesTheBlockAndLeavesTheMaterial()
    {
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        var material = new Material("Standard");
        renderer.SharedMaterial = material;
        // The version is noted before the call, so the last assertion also catches a write to the
        // shared material that a reference comparison would miss.
        var before = material.Version;
        MyTools.ChangeMaterialColorWithoutInstance(renderer, "_BaseColor", Color.Red);
        Assert.True(renderer.HasPropertyBlock);
        // The colour is read back through a block of the test's own, which GetPropertyBlock fills
        // from the renderer.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(Color.Red, block.GetColor("_BaseColor"));
        Assert.Same(material, renderer.SharedMaterial);
        Assert.Equal(before, material.Version);
    }

    [Fact]
    public void SpriteToTexture2D_CopiesExactlyTheRectangle()
    {
        // Each pixel stores its own coordinates in red and green, so a copied pixel tells where it
        // came from.
        var tex = new Texture2D(4, 4, name: "Sheet");
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++) tex.SetPixel32(x, y, new Color32((byte)x, (byte)y, 0, 255));
        }
        // The rectangle covers x 1 to 2 and y 2 to 3. Pixel (0, 0) of the part must therefore be
        // source (1, 2), and pixel (1, 1) source (2, 3).
        var sprite = new Sprite(tex, new Rect(1, 2, 2, 2), Vector2.Zero);
        var part = MyTools.SpriteToTexture2D(sprite, false);
        Assert.Equal(2, part.Width);
        Assert.Equal("Sheet", part.Name);
        Assert.Equal(new Color32(1, 2, 0, 255), part.GetPixel32(0, 0));
        Assert.Equal(new Color32(2, 3, 0, 255), part.GetPixel32(1, 1));
        var whole = MyTools.Texture2DToSprite(tex);
        Assert.Equal(new Rect(0, 0, 4, 4), whole.Rect);
        Assert.Equal(Vector2.Zero, whole.Pivot);
    }

    [Fact]
    public void ChangeImgColors_AllValidPixel_RecoloursOpaqueAndKeepsTransparent()
    {
        // Both pixels have the same RGB and differ only in alpha, so only transparency can explain
        // why one turns green and the other stays.
        var tex = new Texture2D(2, 1, name: "Hat");
        tex.SetPixel32(0, 0, new Color32(10, 10, 10, 255));
        tex.SetPixel32(1, 0, new Color32(10, 10, 10, 0));
        var tool = new ChangeImgColors
        {
            texture = tex,
            compress = false,
            colorsToSwaps = new[] { new ColorToSwap { allValidPixel = true, to = Color.Green } },
        };
        tool.Action();
        Assert.Equal(new Color32(0, 255, 0, 255), tool.generatedTex!.GetPixel32(0, 0));
        Assert.Equal(new Color32(10, 10, 10, 0), tool.generatedTex.GetPixel32(1, 0));
        Assert.Equal("Hat", tool.generatedTex.Name);
        Assert.True(Logged(LogLevel.Info, "Action Prossing ......"));
    }

    [Fact]
    public void ChangeImgColors_SimilarAndExactRules_FirstMatchWins()
    {
        // The first pixel equals grey and fits both rules, the second is 4 away in red and fits
        // only the rule with tolerance 5, and the third fits neither.
        var tex = new Texture2D(3, 1);
        tex.SetPixel32(0, 0, new Color32(100, 100, 100, 255));
        tex.SetPixel32(1, 0, new Color32(104, 100, 100, 255));
        tex.SetPixel32(2, 0, new Color32(50, 50, 50, 255));
        var grey = new Color32(100, 100, 100, 255).ToColor();
        var tool = new ChangeImgColors
        {
            texture = tex,
            compress = false,
            colorsToSwaps = new[]
            {
                new ColorToSwap { from = grey, to = Color.Red },
                new ColorToSwap { from = grey, to = Color.Blue, includesSimilarColors = true, similarityRatio = 5f },
            },
        };
        tool.Action();
        // Red rather than blue shows that the rules are tried in array order and that the search
        // stops at the first match.
        Assert.Equal(new Color32(255, 0, 0, 255), tool.generatedTex!.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), tool.generatedTex.GetPixel32(1, 0));
        Assert.Equal(new Color32(50, 50, 50, 255), tool.generatedTex.GetPixel32(2, 0));
    }

    [Fact]
    public void ChangeImgColors_NoSource_DoesNothingQuietly()
    {
        // With no texture set, Action returns without a result, and the empty log shows that this
        // counts as a normal case rather than an error.
        var tool = new ChangeImgColors();
        tool.Action();
        Assert.Null(tool.generatedTex);
        Assert.Empty(logs);
    }

    [Fact]
    public void SaveTextureAsPNG_NoName_WritesNamePlusNumberIntoTextures()
    {
        var tex = new Texture2D(2, 2, name: "Hat");
        tex.SetPixel32(0, 0, new Color32(255, 0, 0, 255)); // bottom left
        // Without a name argument the file is called after the texture, with a number added, in
        // the default folder "Textures".
        var path = MyTools.SaveTextureAsPNG(tex)!;
        Assert.Equal(System.IO.Path.Combine(dataDir, "Textures"), System.IO.Path.GetDirectoryName(path));
        var file = System.IO.Path.GetFileNameWithoutExtension(path);
        Assert.StartsWith("Hat", file, StringComparison.Ordinal);
        // Skipping the three letters of "Hat" leaves only the number. Parse throws if anything but
        // an integer follows, so stray characters fail the test too.
        Assert.InRange(int.Parse(file[3..], System.Globalization.CultureInfo.InvariantCulture), 0, 99999);
        // The size is reported in whole kilobytes, hence 0 for so small an image, and the message
        // gives the folder, not the file.
        Assert.Contains(logs, l => l.Level == LogLevel.Info && l.Text == "0Kb was saved as: " + System.IO.Path.Combine(dataDir, "Textures"));
        using var decoded = SKBitmap.Decode(path);
        Assert.Equal(2, decoded.Width);
        Assert.Equal(new SKColor(255, 0, 0, 255), decoded.GetPixel(0, 1)); // PNG rows run top down
    }

    /// <summary>
    /// Only the last part of the name is used, with both slash and backslash taken as separators,
    /// so "sub/dir/Shirt" ends up as Shirt.png directly in Textures.
    /// </summary>
    [Theory]
    [InlineData("sub/dir/Shirt", "Shirt")]
    [InlineData("..\\..\\evil", "evil")]
    [InlineData("/etc/passwd", "passwd")]
    public void SaveTextureAsPNG_NameWithDirectories_StaysInTheFolder(string name, string expected)
    {
        var path = MyTools.SaveTextureAsPNG(new Texture2D(1, 1), name);
        Assert.Equal(System.IO.Path.Combine(dataDir, "Textures", expected + ".png"), path);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// In the first two rows the last part of the name is "..", which cannot name a file. In the
    /// other two the folder itself leads out of the data folder, once by a relative path and once
    /// by an absolute one.
    /// </summary>
    [Theory]
    [InlineData("..", "Textures")]
    [InlineData("a/..", "Textures")]
    [InlineData("ok", "../outside")]
    [InlineData("ok", "/tmp")]
    public void SaveTextureAsPNG_EscapingNames_AreRefused(string name, string folder)
    {
        Assert.Null(MyTools.SaveTextureAsPNG(new Texture2D(1, 1), name, folder));
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("SaveTextureAsPNG : ", StringComparison.Ordinal));
        // A refusal must come before any folder is created, otherwise a directory would be left
        // behind although nothing was saved.
        Assert.False(Directory.Exists(System.IO.Path.Combine(dataDir, "..", "outside")));
    }
    // The data folder holds "Textures" and an "other" folder; "{out}" is a folder beside the data
    // folder, "{abs}" its absolute path. Links are relative unless "{abs}".
    [Theory]
    [InlineData("Textures", "../{out}", null, false)]
    [InlineData("Textures", "{abs}", null, false)]
    [InlineData(null, null, "../../{out}/Hat.png", false)]
    [InlineData(null, null, "{abs}/Hat.png", false)]
    [InlineData("Textures", "other", null, true)]
    [InlineData(null, null, "../other/Hat.png", true)]
    public void SaveTextureAsPNG_SymbolicLinks_OnlyThoseStayingInsideAreFollowed(string? folderLink, string? folderTarget, string? fileTarget, bool saved)
    {
        // On Windows, where creating links may need extra rights, the cases end here and pass
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        // The outside folder's path begins with the whole text of dataDir, so comparing bare
        // string prefixes without a separator would wrongly take it for a folder inside.
        var outside = dataDir + "-outside";
        // A relative link target is resolved from the directory that holds the link. The folder
        // link sits in dataDir and needs one "..", while the file link sits in Textures and needs
        // two.
        string Place(string target) => target.Replace("{abs}", outside).Replace("{out}", System.IO.Path.GetFileName(outside));
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(System.IO.Path.Combine(dataDir, "other"));
        try
        {
            File.WriteAllText(System.IO.Path.Combine(outside, "Hat.png"), "theirs");
            File.WriteAllText(System.IO.Path.Combine(dataDir, "other", "Hat.png"), "ours");
            var textures = System.IO.Path.Combine(dataDir, "Textures");
            if (folderLink != null)
            {
                // The link takes the place of Textures, so that folder must not exist yet. In the
                // other branch Textures is a real folder and only Hat.png is a link.
                Directory.CreateSymbolicLink(textures, Place(folderTarget!));
            }
            else
            {
                Directory.CreateDirectory(textures);
                File.CreateSymbolicLink(System.IO.Path.Combine(textures, "Hat.png"), Place(fileTarget!));
            }

            var path = MyTools.SaveTextureAsPNG(new Texture2D(1, 1), "Hat");

            // Both checks run whether or not the save is allowed: the outside file keeps its text,
            // and no second entry has appeared next to it.
            Assert.Equal("theirs", File.ReadAllText(System.IO.Path.Combine(outside, "Hat.png")));
            Assert.Single(Directory.GetFileSystemEntries(outside));
            if (saved)
            {
                Assert.NotNull(path);
                // A PNG starts with the byte 0x89, whereas the earlier content began with the
                // letter "o", so this proves that the image was written.
                Assert.Equal(0x89, File.ReadAllBytes(path!)[0]);
            }
            else
            {
                Assert.Null(path);
                Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("SaveTextureAsPNG : ", StringComparison.Ordinal) && l.Text.Contains("out of the data folder"));
            }
        }
        finally
        {
            // This folder lies beside dataDir and not in it, so the test removes it itself, even
            // after a failed assertion.
            Directory.Delete(outside, true);
        }
    }
}
