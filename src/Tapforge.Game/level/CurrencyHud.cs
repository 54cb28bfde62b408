using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>
/// Builds the currency display: a canvas above the screens with one counter per currency (icon
/// and number, top left), and the pool of "+n" badges the pickups fly. Layout per counter:
/// canvas / column / counter / icon, so a badge made a child of the icon's parent's parent's
/// parent lies on the canvas itself.
/// </summary>
public static class CurrencyHud
{
    public const string BadgePoolTag = "CurrencyUIEffect";
    public const int HudSortOrder = 20;

    public static readonly Vector2 IconSize = new(58f, 58f);

    /// <summary>The managers of one scene's display.</summary>
    public sealed class Parts
    {
        public Canvas Canvas = null!;
        public CoinsManager Coins = null!;
        public GemsManager Gems = null!;
        public CashManager Cash = null!;
        public ObjectPooler Pooler = null!;
    }

    /// <summary>The canvas, the three counters and the badge pool. Call while the scene is being built.</summary>
    public static Parts Build(int badges = 12)
    {
        var parts = new Parts();
        parts.Canvas = Canvas.Create("CurrencyCanvas", HudSortOrder);
        var column = new SceneObject("Counters", parts.Canvas.Transform).AddComponent<RectBox>();
        column.Stretch();
        parts.Coins = Counter<CoinsManager>(column.Transform, CurrencyType.Coin, 0, "");
        parts.Gems = Counter<GemsManager>(column.Transform, CurrencyType.Gem, 1, "");
        parts.Cash = Counter<CashManager>(column.Transform, CurrencyType.Cash, 2, "$");

        var pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools.Add(new ObjectPooler.Pool { tag = BadgePoolTag, template = BadgeTemplate(), size = badges, forceReusable = true });
        parts.Pooler = pooler;
        return parts;
    }

    private static T Counter<T>(Transform column, CurrencyType type, int row, string sign) where T : CurrencyManager, new()
    {
        var panel = new SceneObject(type + "Counter", column).AddComponent<UiImage>();
        panel.Color = new Color(0f, 0f, 0f, 0.35f);
        panel.RaycastTarget = false;
        var box = panel.Box;
        box.AnchorMin = new Vector2(0f, 1f);
        box.AnchorMax = new Vector2(0f, 1f);
        box.Pivot = new Vector2(0f, 1f);
        box.AnchoredPosition = new Vector2(18f, -24f - row * 74f);
        box.SizeDelta = new Vector2(210f, 66f);

        var icon = new SceneObject("Icon", panel.Transform).AddComponent<UiImage>();
        icon.Sprite = CurrencyIcons.Of(type);
        icon.RaycastTarget = false;
        icon.Box.AnchorMin = new Vector2(0f, 0.5f);
        icon.Box.AnchorMax = new Vector2(0f, 0.5f);
        icon.Box.AnchoredPosition = new Vector2(38f, 0f);
        icon.Box.SizeDelta = IconSize;

        var text = new SceneObject("Count", panel.Transform).AddComponent<UiText>();
        text.Text = "0" + sign;
        text.FontSize = 40f;
        text.Alignment = Engine.Rendering.TextAlignment.MiddleLeft;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        text.OutlineWidth = 2f;
        text.RaycastTarget = false;
        text.Box.AnchorMin = new Vector2(0f, 0.5f);
        text.Box.AnchorMax = new Vector2(0f, 0.5f);
        text.Box.Pivot = new Vector2(0f, 0.5f);
        text.Box.AnchoredPosition = new Vector2(78f, 0f);
        text.Box.SizeDelta = new Vector2(130f, 56f);

        var manager = new SceneObject(type + "Manager").AddComponent<T>();
        manager.img = icon;
        manager.countText = new[] { text };
        manager.sign = sign;
        return manager;
    }

    /// <summary>A badge: as its first child the "+n" text, then the currency's picture.</summary>
    public static SceneObject BadgeTemplate()
    {
        var badge = SceneObject.CreateTemplate("CurrencyBadge");
        var box = badge.AddComponent<RectBox>();
        box.SizeDelta = new Vector2(120f, 56f);
        var text = SceneObject.CreateTemplate("Text", badge.Transform).AddComponent<UiText>();
        text.Text = "+0";
        text.FontSize = 46f;
        text.Color = new Color(1f, 0.92f, 0.35f);
        text.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.95f);
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
        text.Box.Stretch();
        text.Alignment = Engine.Rendering.TextAlignment.MiddleLeft;
        text.Box.AnchoredPosition = new Vector2(40f, 0f);
        // The currency's picture (set from the icon it flies to), left of the text.
        var picture = SceneObject.CreateTemplate("Picture", badge.Transform).AddComponent<UiImage>();
        picture.Sprite = CurrencyIcons.Coin;
        picture.RaycastTarget = false;
        picture.Box.AnchorMin = new Vector2(0f, 0.5f);
        picture.Box.AnchorMax = new Vector2(0f, 0.5f);
        picture.Box.SizeDelta = new Vector2(44f, 44f);
        picture.Box.AnchoredPosition = new Vector2(22f, 0f);
        badge.AddComponent<CurrencyBadge>();
        return badge;
    }
}
