/*
 * Runs the gallery command into a temporary folder and checks the pictures it leaves there, both
 * the single shots of each template and the sheets that collect them. The main test writes a small
 * content folder, runs the program, then loads the same content again to learn which files to
 * expect. Pictures are judged by counting pixels: Drawn for something on the background, Lettering
 * for a name, Difference for a shot being in its own cell. A second test hides the display and
 * expects the command to refuse.
 */
using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Content;
using Tapforge.Raylib;

namespace Tapforge.Window.Tests;

/// <summary>--gallery as a maker runs it: every template drawn by the window's renderer into contact sheets.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-gallery-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that was never made throws DirectoryNotFoundException, which is an
        // IOException, so a test that wrote nothing still ends quietly.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Takes a path relative to the test's folder and makes the folders above it first, since
    /// File.WriteAllText does not.
    /// </summary>
    private void Write(string path, string text)
    {
        var full = Path.Combine(_dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [DisplayFact]
    public void Gallery_BuiltInAndAMakersFolder_ASheetPerBundleWithANamedPictureOfEveryTemplate()
    {
        // Three pieces of a maker's own bundle: a block, a column, and a pair placing two blocks.
        Write("mine/bundles/mine/Block.json", "{ \"components\": [{ \"type\": \"MeshRenderer\", \"Mesh\": \"Box\", \"SharedMaterial\": \"mine/Red\" }] }");
        Write("mine/bundles/mine/Column.json", "{ \"scale\": [0.5, 3, 0.5], \"components\": [{ \"type\": \"MeshRenderer\", \"Mesh\": \"Cylinder\", \"SharedMaterial\": \"Default\" }] }");
        // The two blocks sit 3 apart in x, so from above one falls in each half of the picture,
        // which the last assertion relies on.
        Write("mine/bundles/mine/Pair.json", "{ \"children\": [{ \"template\": \"mine/Block\", \"position\": [-1.5, 0, 0] }, { \"template\": \"mine/Block\", \"position\": [1.5, 0, 4] }] }");
        Write("mine/looks/mine.json", "{ \"materials\": { \"mine/Red\": { \"color\": [0.85, 0.15, 0.1] } } }");
        var mine = Path.Combine(_dir, "mine");
        var sheets = Path.Combine(_dir, "sheets");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(new[] { "--gallery", sheets, "--content", mine }, stdout, stderr, WindowBridge.Run, WindowBridge.Gallery);

        Assert.True(code == 0, stderr.ToString());
        var set = GameContent.Load(mine);
        var names = set.TemplateNames;
        Assert.Contains("Wrote ", stdout.ToString());
        foreach (var bundle in names.GroupBy(n => n[..n.IndexOf('/')]))
        {
            // Rounds up to whole pages: at 10 a page, 11 templates would give (11 + 9) / 10 = 2. A
            // single page is named after the bundle alone, several are numbered from 1, and only
            // the first is looked for.
            var pages = (bundle.Count() + ContactSheets.PerPage - 1) / ContactSheets.PerPage;
            Assert.True(File.Exists(Path.Combine(sheets, pages == 1 ? bundle.Key + ".png" : bundle.Key + "-1.png")), "no sheet for " + bundle.Key);
        }
        var looks = new Engine.Scene.World();
        foreach (var name in names)
        {
            var above = Path.Combine(sheets, name + ".above.png");
            var player = Path.Combine(sheets, name + ".player.png");
            Assert.True(File.Exists(above) && File.Exists(player), "no pictures of " + name);
            // Every piece shows something, bar those the run says draw nothing at rest, and effects
            // alone (a burst of sparkles): how much of one is still in the air a third of a second on
            // is the luck of its draws.
            var effect = set.BuildTemplate(name, looks) is { } t && t.GetComponentsInChildren<MeshRenderer>(true).Length == 0
                         && t.GetComponentsInChildren<TextLabel>(true).Length == 0 && t.GetComponentsInChildren<ParticleRenderer>(true).Length > 0;
            // Half a percent of the picture must differ from the background, unless the template
            // is a lone effect or the run reported it as drawing nothing.
            if (!effect && !stdout.ToString().Contains(name + ": draws nothing", StringComparison.Ordinal)) Assert.True(Drawn(Frame.Load(above), 0, 0, ContactSheets.Cell, ContactSheets.Cell) > 0.005, name + " from above is blank");
        }

        var sheet = Frame.Load(Path.Combine(sheets, "mine.png"));
        Assert.Equal(ContactSheets.SheetSize(3), (sheet.Width, sheet.Height));
        var mineNames = new[] { "mine/Block", "mine/Column", "mine/Pair" };
        for (var i = 0; i < mineNames.Length; i++)
        {
            foreach (var player in new[] { false, true })
            {
                var (x, y, w, h) = ContactSheets.CellRect(i, player);
                Assert.True(Drawn(sheet, x, y, w, h) > 0.02, mineNames[i] + (player ? " as the player sees it" : " from above") + " is blank on the sheet");
                // The cell holds that template's own picture: the sheet is laid out in name order.
                var shot = Frame.Load(Path.Combine(sheets, mineNames[i] + (player ? ".player.png" : ".above.png")));
                // The mean is on a scale of 0 to 255 per channel, so under 3 means nearly
                // identical pictures.
                Assert.True(Difference(sheet, x, y, shot) < 3.0, mineNames[i] + " is not in its cell");
            }
            var label = ContactSheets.LabelRect(i);
            Assert.True(Lettering(sheet, label.X, label.Y, label.W, label.H) > 40, "no name under " + mineNames[i]);
        }
        // The pair from above: both blocks, side by side and apart.
        var pair = Frame.Load(Path.Combine(sheets, "mine/Pair.above.png"));
        // Each half is measured by itself, so a picture showing only one block, off to its side,
        // fails.
        Assert.True(Drawn(pair, 0, 0, ContactSheets.Cell / 2, ContactSheets.Cell) > 0.02 && Drawn(pair, ContactSheets.Cell / 2, 0, ContactSheets.Cell / 2, ContactSheets.Cell) > 0.02);
    }

    [Fact]
    public void Gallery_NoDisplay_ExitsThreeWithTheMessage()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even when an assertion throws; otherwise later window tests
        // would find no display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var stderr = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);

            var code = App.Run(new[] { "--gallery", Path.Combine(_dir, "sheets") }, new StringWriter(), stderr, WindowBridge.Run, WindowBridge.Gallery);

            Assert.Equal(3, code);
            Assert.Contains("No display available", stderr.ToString());
            Assert.Contains("xvfb-run", stderr.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>Share of a rectangle's pixels that differ clearly from the stage's background.</summary>
    private static double Drawn(Frame f, int x0, int y0, int w, int h)
    {
        var bg = TemplateStage.Background.ToColor32();
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var c = f[x, y];
                // The three channel differences are summed: 14 off in each gives 42 and counts, 13
                // off in each gives 39 and does not.
                if (Math.Abs(c.R - bg.R) + Math.Abs(c.G - bg.G) + Math.Abs(c.B - bg.B) > 40) n++;
            }
        }
        // The cast gives a fraction from 0 to 1, where whole-number division would turn a partly
        // drawn rectangle into 0. An empty rectangle gives NaN, which fails the callers'
        // greater-than checks.
        return n / (double)(w * h);
    }

    /// <summary>Bright pixels (letters) in a band of the dark sheet.</summary>
    private static int Lettering(Frame f, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var c = f[x, y];
                // A sum over 450 means the channels average more than 150.
                if (c.R + c.G + c.B > 450) n++;
            }
        }
        return n;
    }

    /// <summary>Mean difference per channel between a picture and the sheet's cell at (x0, y0).</summary>
    private static double Difference(Frame sheet, int x0, int y0, Frame shot)
    {
        double sum = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                // The shot's size sets the area compared and x0, y0 shift only the sheet's side,
                // so the sheet must reach at least that far from the cell's corner.
                var a = sheet[x0 + x, y0 + y];
                var b = shot[x, y];
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        }
        // Three channels are summed per pixel, hence the 3: a picture off by 6 in one channel
        // throughout gives 2.
        return sum / (3.0 * shot.Width * shot.Height);
    }
}
