using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Rendering;

/// <summary>Where a 3D label lands on screen, with its readable size bounds (a 720 x 1280 screen, a 60 degree camera at the origin looking along +z).</summary>
[Collection("World")]
public sealed class LabelLayoutTests : EngineTestBase
{
    private const float Least = 14f / 1280f;

    // 0.6 of the size per character, the block one size high a line.
    private static readonly Func<string, float, Vector2> Measure = static (text, size) => new Vector2(text.Length * 0.6f * size, size);

    private readonly Camera _camera;

    public LabelLayoutTests()
    {
        _camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
    }

    /// <summary>Pixels of one world unit at <paramref name="depth"/>: 1280 / (2 · depth · tan 30°).</summary>
    private static float Pixels(float depth) => 1280f / (2f * depth * float.Tan(float.Pi / 6f));

    private TextLabel Label(string text, Vector3 at, float size = 0.5f)
    {
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Billboard = true;
        label.Alignment = TextAlignment.LowerCenter;
        label.Transform.Position = at;
        return label;
    }

    private LabelPlacement Placed(TextLabel label)
    {
        Assert.True(LabelLayout.Place(label, _camera, LabelLayout.Block(label, Measure), out var p), "the label is not drawn");
        return p;
    }

    [Fact]
    public void Place_NoBounds_CoversItsBlockAsProjectedAboveItsOrigin()
    {
        var label = Label("42", new Vector3(0f, 0f, 10f));

        var p = Placed(label);

        var px = Pixels(10f);
        Assert.Equal(0.5f * px, p.LineHeight, 0.01f);
        Assert.Equal(1f, p.Scale);
        // Aligned by its bottom centre: the block stands on the origin's screen point.
        Assert.Equal(640f, p.ScreenRect.Y + p.ScreenRect.Height, 0.05f);
        Assert.Equal(2 * 0.6f * 0.5f * px, p.ScreenRect.Width, 0.05f);
        Assert.Equal(360f, p.ScreenRect.Center.X, 0.05f);
    }

    /// <summary>(depth, text, least, most height, most width (shares), expected line height in px or 0 when the width decides, expected width in px or 0).</summary>
    public static TheoryData<float, string, float, float, float, float, float> Bounds => new()
    {
        // Far: held up to 14 px.
        { 60f, "7", Least, 0f, 0f, 14f, 0f },
        // Near: held down to 64 px.
        { 2f, "7", Least, 0.05f, 0f, 64f, 0f },
        // A long number near: the quarter width wins over the height.
        { 3f, "12288", Least, 0.05f, 0.25f, 0f, 180f },
        // Within its bounds it keeps its own size.
        { 20f, "12", Least, 0.05f, 0.25f, 0.5f * 1280f / (2f * 20f * 0.57735f), 0f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Place_WithScreenBounds_HoldsTheDrawnSizeBetweenThem(float depth, string text, float least, float mostHeight, float mostWidth, float height, float width)
    {
        var label = Label(text, new Vector3(0f, 0f, depth));
        label.MinScreenHeight = least;
        label.MaxScreenHeight = mostHeight;
        label.MaxScreenWidth = mostWidth;

        var p = Placed(label);

        if (height > 0f) Assert.Equal(height, p.LineHeight, 0.05f);
        if (width > 0f) Assert.Equal(width, p.ScreenRect.Width, 0.5f);
        // Grown or shrunk about its origin: still standing on it.
        Assert.Equal(640f, p.ScreenRect.Y + p.ScreenRect.Height, 0.05f);
    }

    [Fact]
    public void Place_TooFarToReachItsLeastHeight_IsNotDrawn()
    {
        // 14 px would take more than three times its size.
        var label = Label("7", new Vector3(0f, 0f, 200f));
        label.MinScreenHeight = Least;

        Assert.False(LabelLayout.Place(label, _camera, LabelLayout.Block(label, Measure), out _));
    }

    [Fact]
    public void Place_PaintedNumberSeenEdgeOn_IsNotDrawn()
    {
        // Lying flat on the ground 1 unit under the eye, 20 units ahead: its lines all but vanish.
        var label = Label("5", new Vector3(0f, -1f, 20f), 1f);
        label.Billboard = false;
        label.Transform.Rotation = Tapforge.Engine.Core.MathX.FromEuler(90f, 0f, 0f);
        label.MinScreenHeight = Least;
        label.MaxScreenWidth = 0.25f;

        Assert.False(LabelLayout.Place(label, _camera, LabelLayout.Block(label, Measure), out _));
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0f)]
    [InlineData(0f, 0f, 30f, 20f)]
    public void Place_BehindTheCameraOrBeyondItsDistance_IsNotDrawn(float x, float y, float z, float maxDistance)
    {
        var label = Label("9", new Vector3(x, y, z));
        label.MaxDistance = maxDistance;

        Assert.False(LabelLayout.Place(label, _camera, LabelLayout.Block(label, Measure), out _));
    }

    [Fact]
    public void Place_WithAScreenOffset_MovesTheRectByThosePixels()
    {
        var label = Label("42", new Vector3(1f, 2f, 10f));
        var still = Placed(label);

        Assert.True(LabelLayout.Place(label, _camera, LabelLayout.Block(label, Measure), new Vector2(-30f, -12f), out var moved));

        Assert.Equal(still.ScreenRect.X - 30f, moved.ScreenRect.X, 0.05f);
        Assert.Equal(still.ScreenRect.Y - 12f, moved.ScreenRect.Y, 0.05f);
        Assert.Equal(still.ScreenRect.Width, moved.ScreenRect.Width, 0.05f);
    }

    [Fact]
    public void Block_TextChanges_MeasuresAgainOnlyThen()
    {
        var calls = 0;
        Func<string, float, Vector2> counting = (text, size) =>
        {
            calls++;
            return Measure(text, size);
        };
        var label = Label("1", Vector3.UnitZ);

        LabelLayout.Block(label, counting);
        LabelLayout.Block(label, counting);
        label.Text = "1\n22";
        var block = LabelLayout.Block(label, counting);

        Assert.Equal(2, calls);
        Assert.Equal(new Vector2(Measure("1\n22", 0.5f).X, 0.5f * 2f), block);
    }
}
