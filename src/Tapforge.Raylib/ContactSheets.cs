using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using static Raylib_cs.Raylib;
using NativeColor = Raylib_cs.Color;
using NativeImage = Raylib_cs.Image;
using NativeTexture = Raylib_cs.Texture2D;
using Rectangle = Raylib_cs.Rectangle;
using RlConfig = Raylib_cs.ConfigFlags;

namespace Tapforge.Raylib;

/// <summary>
/// The gallery: every template of a content set drawn by the scene renderer into an off-screen
/// target, once from straight above and once from the player's view (<see cref="TemplateStage"/>),
/// and laid out on PNG contact sheets, one per bundle (a page per <see cref="PerPage"/> templates:
/// BUNDLE.png, or BUNDLE-1.png, BUNDLE-2.png, ...), each pair of pictures with the template's name
/// under it; every picture is also written on its own, BUNDLE/ASSET.above.png and
/// BUNDLE/ASSET.player.png. It opens a hidden window for the graphics context, so it needs a display.
/// </summary>
public static class ContactSheets
{
    /// <summary>Side of one picture, in pixels.</summary>
    public const int Cell = 320;

    /// <summary>Templates side by side on a row (two pictures each).</summary>
    public const int Columns = 3;

    public const int Rows = 4;

    public const int PerPage = Columns * Rows;

    public const int Gap = 16;

    public const int LabelHeight = 40;

    public const int HeaderHeight = 56;

    /// <summary>A sheet's size in pixels for <paramref name="count"/> templates: as many columns and rows as it needs, up to a full page.</summary>
    public static (int W, int H) SheetSize(int count)
    {
        var cols = Math.Clamp(count, 1, Columns);
        var rows = Math.Clamp((count + Columns - 1) / Columns, 1, Rows);
        return (cols * (2 * Cell + Gap) + Gap, HeaderHeight + rows * (Cell + LabelHeight + Gap));
    }

    /// <summary>Frames a copy runs before its pictures are taken: effects emit and poses settle.</summary>
    public const int SettleFrames = 20;

    private static readonly NativeColor SheetColor = new(38, 40, 46, 255);
    private static readonly NativeColor LabelColor = new(236, 238, 242, 255);
    private static readonly NativeColor NoteColor = new(60, 62, 70, 255);
    private static readonly NativeColor NoteColorOnSheet = new(170, 174, 184, 255);

    /// <summary>Where the picture of the <paramref name="index"/>-th template of a page goes: the view from above (<paramref name="player"/> off) or the player's.</summary>
    public static (int X, int Y, int W, int H) CellRect(int index, bool player)
    {
        var col = index % Columns;
        var row = index / Columns;
        var x = Gap + col * (2 * Cell + Gap) + (player ? Cell : 0);
        var y = HeaderHeight + row * (Cell + LabelHeight + Gap);
        return (x, y, Cell, Cell);
    }

    /// <summary>The band under the pictures of the <paramref name="index"/>-th template of a page, where its name is written.</summary>
    public static (int X, int Y, int W, int H) LabelRect(int index)
    {
        var (x, y, _, _) = CellRect(index, false);
        return (x, y + Cell, 2 * Cell, LabelHeight);
    }

    /// <summary>
    /// Draws every template of <paramref name="content"/> into sheets in <paramref name="folder"/>:
    /// 0 when all were written, 3 without a display, 1 when a file could not be written.
    /// </summary>
    public static int Write(ContentSet content, string folder, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!DisplayCheck.HasDisplay() || !DisplayCheck.HoldDisplay())
        {
            stderr.WriteLine("No display available: --gallery draws with the window's renderer; run it under xvfb-run.");
            return WindowHost.ExitNoDisplay;
        }
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(RlConfig.HiddenWindow | RlConfig.Msaa4xHint);
        InitWindow(Cell, Cell, "Tapforge gallery");
        if (!IsWindowReady())
        {
            stderr.WriteLine("No display available: --gallery draws with the window's renderer; run it under xvfb-run.");
            return WindowHost.ExitNoDisplay;
        }
        var previous = World.Current;
        var stage = new TemplateStage(new Vector2(Cell, Cell));
        stage.Camera.RenderDepthTexture = true;
        var shots = new List<Shot>();
        var exit = WindowHost.ExitOk;
        try
        {
            World.Current = stage.World;
            using var renderer = new SceneRenderer(stage.World, TemplateStage.Background) { CaptureFrames = true };
            using var fonts = new FontSet();
            foreach (var name in content.TemplateNames) shots.Add(Take(content, name, stage, renderer));
            var sheets = 0;
            foreach (var bundle in shots.GroupBy(s => s.Name[..s.Name.IndexOf('/')], StringComparer.Ordinal))
            {
                var list = bundle.ToList();
                var pages = (list.Count + PerPage - 1) / PerPage;
                for (var p = 0; p < pages; p++)
                {
                    var file = Path.Combine(folder, pages == 1 ? bundle.Key + ".png" : bundle.Key + "-" + (p + 1) + ".png");
                    var title = bundle.Key + (pages == 1 ? "" : "   page " + (p + 1) + " of " + pages) + "   " + list.Count + (list.Count == 1 ? " template" : " templates");
                    if (!Sheet(list.Skip(p * PerPage).Take(PerPage).ToList(), title, file, fonts, stderr)) exit = WindowHost.ExitScreenshotFailed;
                    else sheets++;
                }
                foreach (var s in list.Where(s => s.HasPictures))
                {
                    var dir = Path.Combine(folder, bundle.Key);
                    var asset = s.Name[(s.Name.IndexOf('/') + 1)..];
                    if (!ExportTo(s.Above, Path.Combine(dir, asset + ".above.png"), stderr) || !ExportTo(s.Player, Path.Combine(dir, asset + ".player.png"), stderr)) exit = WindowHost.ExitScreenshotFailed;
                }
            }
            stdout.WriteLine("Wrote " + sheets + " contact sheet" + (sheets == 1 ? "" : "s") + " of " + shots.Count + " template" + (shots.Count == 1 ? "" : "s") + " into \"" + folder + "\".");
            foreach (var s in shots)
            {
                if (s.Note != null) stdout.WriteLine("  " + s.Name + ": " + s.Note);
            }
        }
        finally
        {
            foreach (var s in shots) s.Unload();
            World.Current = previous;
            CloseWindow();
        }
        return exit;
    }

    /// <summary>One template's two pictures (kept as GPU textures and images until the sheets are done), or a note on why there is nothing to see.</summary>
    private sealed class Shot
    {
        public required string Name;
        public NativeImage Above;
        public NativeImage Player;
        public NativeTexture AboveTexture;
        public NativeTexture PlayerTexture;
        public bool HasPictures;
        public string? Note;

        public void Unload()
        {
            if (!HasPictures) return;
            UnloadTexture(AboveTexture);
            UnloadTexture(PlayerTexture);
            UnloadImage(Above);
            UnloadImage(Player);
            HasPictures = false;
        }
    }

    private static Shot Take(ContentSet content, string name, TemplateStage stage, SceneRenderer renderer)
    {
        var shot = new Shot { Name = name };
        SceneObject? template;
        try
        {
            template = content.BuildTemplate(name, stage.World);
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
        {
            shot.Note = "could not be built: " + (e.InnerException ?? e).Message;
            return shot;
        }
        if (template == null)
        {
            shot.Note = "could not be built";
            return shot;
        }
        if (!stage.Show(template, SettleFrames)) shot.Note = "draws nothing at rest";
        if (stage.IsUi && shot.Note == null) shot.Note = "screen UI: the same from any view";
        stage.ViewFromAbove();
        shot.Above = Picture(renderer);
        stage.ViewAsPlayer();
        shot.Player = Picture(renderer);
        shot.AboveTexture = LoadTextureFromImage(shot.Above);
        shot.PlayerTexture = LoadTextureFromImage(shot.Player);
        SetTextureFilter(shot.AboveTexture, Raylib_cs.TextureFilter.Bilinear);
        SetTextureFilter(shot.PlayerTexture, Raylib_cs.TextureFilter.Bilinear);
        shot.HasPictures = true;
        stage.Clear();
        return shot;
    }

    private static NativeImage Picture(SceneRenderer renderer)
    {
        renderer.DrawFrame();
        return renderer.CaptureImage();
    }

    private static bool Sheet(List<Shot> page, string title, string file, FontSet fonts, TextWriter stderr)
    {
        var (width, height) = SheetSize(page.Count);
        var target = LoadRenderTexture(width, height);
        try
        {
            BeginTextureMode(target);
            ClearBackground(SheetColor);
            DrawTextEx(fonts.Bold, title, new Vector2(Gap, 8f), Fitted(fonts, title, 26f, width - 2 * Gap), 0f, LabelColor);
            DrawTextEx(fonts.Regular, Legend, new Vector2(Gap, 36f), Fitted(fonts, Legend, 16f, width - 2 * Gap), 0f, NoteColorOnSheet);
            for (var i = 0; i < page.Count; i++)
            {
                var s = page[i];
                var a = CellRect(i, false);
                var b = CellRect(i, true);
                if (s.HasPictures)
                {
                    DrawTexture(s.AboveTexture, a.X, a.Y, NativeColor.White);
                    DrawTexture(s.PlayerTexture, b.X, b.Y, NativeColor.White);
                }
                else
                {
                    DrawRectangle(a.X, a.Y, 2 * Cell, Cell, SceneRenderer.ToNative(TemplateStage.Background));
                }
                if (s.Note != null) Centred(fonts, s.Note, a.X, a.Y + Cell - 30, 2 * Cell, 18f, NoteColor);
                var l = LabelRect(i);
                Centred(fonts, s.Name, l.X, l.Y + 8, l.W, 24f, LabelColor);
            }
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref image);
            try
            {
                return ExportTo(image, file, stderr);
            }
            finally
            {
                UnloadImage(image);
            }
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }

    private const string Legend = "each template: from straight above (left), and from the player's view (right)";

    private static void Centred(FontSet fonts, string text, int x, int y, int width, float size, NativeColor color)
    {
        size = Fitted(fonts, text, size, width - 8);
        var w = MeasureTextEx(fonts.Regular, text, size, 0f).X;
        DrawTextEx(fonts.Regular, text, new Vector2(x + (width - w) * 0.5f, y), size, 0f, color);
    }

    /// <summary>A text wider than its room is shrunk to fit rather than running into the next one.</summary>
    private static float Fitted(FontSet fonts, string text, float size, float room)
    {
        var w = MeasureTextEx(fonts.Regular, text, size, 0f).X;
        return w > room && w > 0f ? size * room / w : size;
    }

    private static bool ExportTo(NativeImage image, string file, TextWriter stderr)
    {
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (ExportImage(image, full)) return true;
            stderr.WriteLine("--gallery: " + full + " could not be written.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("--gallery: " + file + " could not be written: " + e.Message);
        }
        return false;
    }
}
