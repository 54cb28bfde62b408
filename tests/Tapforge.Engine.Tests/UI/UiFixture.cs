using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Tests.UI;

/// <summary>Builds UI trees and plays pointer gestures frame by frame.</summary>
internal static class UiFixture
{
    /// <summary>An image under <paramref name="parent"/> with its pivot at the centre and the given size, centred at (x, y) canvas units from the parent's bottom left.</summary>
    public static UiImage Image(Transform parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        var box = o.AddComponent<RectBox>();
        box.AnchorMin = box.AnchorMax = Vector2.Zero;
        box.AnchoredPosition = new Vector2(x, y);
        box.SizeDelta = new Vector2(w, h);
        return o.AddComponent<UiImage>();
    }

    public static UiImage FullScreen(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectBox>().Stretch();
        var img = o.AddComponent<UiImage>();
        img.Alpha = 0f;
        return img;
    }

    public static void Frame(World world, bool held, Vector2 at)
    {
        world.Input.SetPointer(held, at);
        world.Tick(1f / 60f);
    }

    public static void Tap(World world, Vector2 at)
    {
        Frame(world, true, at);
        Frame(world, false, at);
    }
}
