using System.Diagnostics;

namespace Tapforge.Engine.Content;

/// <summary>
/// Reads and checks a whole set of content folders into a <see cref="ContentSet"/>, on any thread:
/// it builds nothing, so the live reload runs it off the frame. Later roots lay over earlier ones
/// (a file at the same relative path replaces the earlier one, a new one adds to the set).
/// Every problem is collected, not only the first: see <see cref="ContentSet.Errors"/>.
/// <para>
/// What a folder holds: "bundles/BUNDLE/ASSET.json", one template each (named "BUNDLE/ASSET");
/// "looks/*.json", named colours, materials, gradients and curves; "resources/PATH.txt" (or .json)
/// for the text resources, of which those registered as records (<see cref="ContentTypes.RegisterRecord"/>)
/// are checked as JSON. Other files are left alone.
/// </para>
/// </summary>
public sealed partial class ContentLoader
{
    /// <summary>4 MiB: far above any hand-written template; a file over it is refused without being read.</summary>
    public const long DefaultMaxFileBytes = 4L << 20;

    /// <summary>Past this many errors in one file, the rest are counted, not listed.</summary>
    public const int MaxErrorsPerFile = 40;

    private readonly ContentTypes _types;
    private readonly ContentResources _resources;

    public ContentLoader(ContentTypes types, ContentResources resources)
    {
        _types = types;
        _resources = resources;
    }

    public ContentTypes Types => _types;

    public ContentResources Resources => _resources;

    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    public ContentSet Load(IReadOnlyList<ContentRoot> roots)
    {
        var clock = Stopwatch.StartNew();
        var s = new LoadSession(this);
        var files = Enumerate(roots, s);
        foreach (var (rel, (root, index, full)) in files) Classify(rel, root, index, full, s);
        s.ReadRecordFiles();
        s.ReadLooksNames();
        s.ReadLooksValues();
        foreach (var doc in s.Templates.Values) s.ReadTemplate(doc);
        s.CheckTemplates();
        foreach (var rec in s.Records.Values) s.ReadRecord(rec);
        return s.Finish(clock.Elapsed);
    }

    /// <summary>Every file under the roots by its path relative to its root; a later root's file wins.</summary>
    private static SortedDictionary<string, (ContentRoot Root, int Index, string Full)> Enumerate(IReadOnlyList<ContentRoot> roots, LoadSession s)
    {
        var files = new SortedDictionary<string, (ContentRoot, int, string)>(StringComparer.Ordinal);
        for (var index = 0; index < roots.Count; index++)
        {
            var root = roots[index];
            if (!Directory.Exists(root.Folder)) continue;
            try
            {
                foreach (var sub in new[] { "bundles", "looks", "resources" })
                {
                    var dir = Path.Combine(root.Folder, sub);
                    if (!Directory.Exists(dir)) continue;
                    foreach (var full in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                    {
                        var rel = Path.GetRelativePath(root.Folder, full).Replace('\\', '/');
                        files[rel] = (root, index, full);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s.FileError(root.Display, 1, 1, "the folder cannot be read: " + e.Message);
            }
        }
        return files;
    }

    private void Classify(string rel, ContentRoot root, int rootIndex, string full, LoadSession s)
    {
        var display = Display(root, rel);
        var parts = rel.Split('/');
        switch (parts[0])
        {
            case "bundles":
                if (!rel.EndsWith(".json", StringComparison.Ordinal)) return;
                if (parts.Length != 3)
                {
                    s.FileError(display, 1, 1, "a template sits in a bundle's folder: bundles/BUNDLE/ASSET.json");
                    return;
                }
                var name = parts[1] + "/" + parts[2][..^".json".Length];
                var doc = new TemplateDocument(name, display);
                doc.Json = s.ReadJson(full, display);
                s.Templates[name] = doc;
                return;
            case "looks":
                if (!rel.EndsWith(".json", StringComparison.Ordinal)) return;
                s.Looks.Add((display, s.ReadJson(full, display)));
                return;
            case "resources":
                var resourcePath = rel["resources/".Length..];
                var dot = resourcePath.LastIndexOf('.');
                if (dot < 0) return;
                var ext = resourcePath[dot..];
                if (ext != ".txt" && ext != ".json") return;
                var shape = _types.RecordAt(resourcePath[..dot]);
                if (shape == null) return;
                // The resource store reads the topmost root's PATH.txt, else its PATH.json; so does the check.
                var rank = rootIndex * 2 + (ext == ".txt" ? 1 : 0);
                if (s.RecordFiles.TryGetValue(resourcePath[..dot], out var known) && known.Rank > rank) return;
                s.RecordFiles[resourcePath[..dot]] = (rank, full, display, shape);
                return;
        }
    }

    private static string Display(ContentRoot root, string rel)
    {
        var d = root.Display;
        return d.Length == 0 ? rel : d.EndsWith('/') || d.EndsWith(Path.DirectorySeparatorChar) ? d + rel : d + "/" + rel;
    }

    /// <summary>
    /// The file's bytes, or null with the problem: a file over <see cref="MaxFileBytes"/> is refused
    /// from its size, and never more than that plus one byte is read (it may grow while we look).
    /// </summary>
    internal byte[]? ReadBounded(string full, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxFileBytes)
            {
                problem = TooLarge(stream.Length);
                return null;
            }
            var buffer = new byte[(int)Math.Min(stream.Length, MaxFileBytes) + 1];
            var n = 0;
            int got;
            while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxFileBytes)
            {
                problem = TooLarge(n);
                return null;
            }
            Array.Resize(ref buffer, n);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be read: " + e.Message;
            return null;
        }
    }

    private string TooLarge(long bytes) =>
        "the file is " + Size(bytes) + "; a content file may be at most " + Size(MaxFileBytes) + " (is it the file you meant?)";

    private static string Size(long bytes) => bytes >= 1 << 20 ? (bytes / (double)(1 << 20)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MiB" : bytes + " bytes";
}
