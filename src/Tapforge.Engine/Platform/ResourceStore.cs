using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Platform;

/// <summary>
/// Resources loaded by name: texts (registered in code, or files "&lt;name&gt;.txt", else
/// "&lt;name&gt;.json", under the <see cref="Overlays"/> and then <see cref="Root"/>) and object
/// templates registered in code.
/// </summary>
public static class ResourceStore
{
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);

    /// <summary>Folder of the text resource files; "assets/resources" beside the program unless set.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "resources");

    /// <summary>Folders laid over <see cref="Root"/> (a maker's --content folder's resources/), the last one searched first.</summary>
    public static IReadOnlyList<string> Overlays { get; set; } = Array.Empty<string>();

    public static void RegisterText(string name, string text)
    {
        if (string.IsNullOrEmpty(name) || text == null)
        {
            Log.Error("RegisterText: a text resource needs a name and a text.");
            return;
        }
        Texts[name] = text;
    }

    /// <summary>
    /// The text resource <paramref name="name"/> (a relative name such as "names" or "VelkSDK/VelkSDKConfig"),
    /// or null with a log line when there is none or the name, or a link along its path, leads
    /// outside the resource folder (<see cref="FolderPaths"/>).
    /// </summary>
    public static string? LoadText(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("LoadText: empty resource name.");
            return null;
        }
        if (Texts.TryGetValue(name, out var text)) return text;
        // Read from the resource folders (beside the program, and a maker's), never the data folder.
        var overlays = Overlays;
        for (var i = overlays.Count; i >= 0; i--)
        {
            var found = Find(i > 0 ? overlays[i - 1] : Root, name, out var refused);
            if (refused) return null;
            if (found == null) continue;
            try
            {
                return File.ReadAllText(found);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Text resource \"" + name + "\" could not be read: " + e.Message);
                return null;
            }
        }
        Log.Warning("Text resource \"" + name + "\" not found.");
        return null;
    }

    /// <summary>The file of <paramref name="name"/> in <paramref name="folder"/> (.txt, else .json), or null; <paramref name="refused"/> when the name leads outside.</summary>
    private static string? Find(string folder, string name, out bool refused)
    {
        refused = false;
        foreach (var ext in Extensions)
        {
            var path = FolderPaths.Under(folder, name + ext, "the resource folder", out var problem);
            if (path == null)
            {
                Log.Error("LoadText refused \"" + name + "\": resource names stay inside the resource folder (" + problem + ").");
                refused = true;
                return null;
            }
            try
            {
                if (File.Exists(path)) return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static readonly string[] Extensions = { ".txt", ".json" };

    public static void RegisterTemplate(string name, SceneObject template)
    {
        if (string.IsNullOrEmpty(name) || template == null)
        {
            Log.Error("RegisterTemplate: a template needs a name and an object.");
            return;
        }
        Templates[name] = template;
    }

    /// <summary>The template registered as <paramref name="name"/> (copy it with Instantiate), or null with a log line.</summary>
    public static SceneObject? LoadTemplate(string name)
    {
        if (name != null && Templates.TryGetValue(name, out var template) && !template.IsDestroyed) return template;
        Log.Warning("Template resource \"" + name + "\" not found.");
        return null;
    }

    /// <summary>Forgets every registered text and template (the files under <see cref="Root"/> stay).</summary>
    public static void Clear()
    {
        Texts.Clear();
        Templates.Clear();
    }
}
